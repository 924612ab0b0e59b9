/*
 * Remembers the hint last asked for, as text or as a picture, and shows the panel, which callers
 * reach through Instance.
 */
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Screens;

/// <summary>Shows a level's text or picture hint.</summary>
public class HintPanel : Panel
{
    public static HintPanel? Instance { get; private set; }
    [NonSerializedState] public string lastText = "";
    [NonSerializedState] public Sprite? lastSprite;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// Each overload clears the other's field, so a text hint never leaves an earlier picture
    /// behind.
    /// </summary>
    public virtual void SetUp(string text, bool isOver) { lastText = text; lastSprite = null; Show(); }
    public virtual void SetUp(Sprite? sprite) { lastSprite = sprite; lastText = ""; Show(); }
}
