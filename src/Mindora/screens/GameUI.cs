/*
 * Keeps the current HUD in Instance and passes a won level on to ResultPanel; with no ResultPanel
 * registered, ShowResult does nothing.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Screens;

/// <summary>The in-level HUD.</summary>
public class GameUI : Panel
{
    public static GameUI? Instance { get; private set; }

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// Calls Active where ResultPanel calls Show; level and mode matter only to overrides.
    /// </summary>
    public virtual void SetUp(int level, GameMode mode) => Active();

    /// <summary>Hands a won level over to the win screen.</summary>
    public virtual void ShowResult(int level, int coin, int subMode) => ResultPanel.Instance?.SetUp(level, coin, subMode);
}
