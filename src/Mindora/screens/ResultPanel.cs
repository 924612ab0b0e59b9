/*
 * Opens the win screen and remembers its sub-mode; GameUI.ShowResult reaches it through Instance.
 */
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Screens;

/// <summary>The win screen.</summary>
public class ResultPanel : Panel
{
    public static ResultPanel? Instance { get; private set; }

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void ChangeWinText() { }
    [NonSerializedState] public int lastSubMode;

    /// <summary>
    /// lastSubMode is set before Show; level and coin matter only to overrides.
    /// </summary>
    public virtual void SetUp(int level, int coin, int subMode) { lastSubMode = subMode; Show(); }
}
