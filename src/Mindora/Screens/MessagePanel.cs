using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>The shared message pop-up; level input stops while it is up.</summary>
public sealed class MessagePanel : Panel
{
    public static MessagePanel? Instance { get; private set; }
    public UILabel? messageText;
    public UILabel? titleText;

    public override void PostInit() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void SetUp(string message, string title, bool overrideBack)
    {
        if (messageText != null)
        {
            messageText.font = Localization.CurrentDefaultFont;
            messageText.text = message;
        }
        if (titleText != null) titleText.text = title;
        this.overrideBack = overrideBack;
        Show();
        if (GameController.Instance != null) GameController.Instance.canTap = false;
    }

    public override void Deactive()
    {
        base.Deactive();
        if (GameController.Instance != null) GameController.Instance.canTap = true;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        var home = Home.Instance;
        if (home != null && home.isHome)
        {
            home.SetUp();
            home.Show();
            home.isHome = false;
        }
    }
}

/// <summary>The quit confirmation, opened by the back key on the home screen when nothing else is open.</summary>
public sealed class QuitPanel : Panel
{
    public static QuitPanel? Instance { get; private set; }
    public UILabel? messageText;

    /// <summary>Set by the shell: ends the application.</summary>
    public static Action QuitAction { get; set; } = () => { };

    public override void PostInit() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void SetUp() => Show();

    [ContentCallable]
    public void Quit() => QuitAction();

    public override void Close() => Hide();
}

/// <summary>A number the player raises or lowers inside a level and then submits.</summary>
public sealed class CountPanel : Component
{
    [NonSerializedState] public int current;
    public int target;
    /// <summary>Where the number shows: an interface label or a label standing in the level.</summary>
    public Component? countText;
    /// <summary>Runs before a wrong number loses the level (the level shows why: a cross, a buzz).</summary>
    public ActionList wrongAction = new();
    /// <summary>When set, runs for the right number instead of winning at once: the level shows its
    /// payoff (the safe swings open) and reports the win itself, through its judge.</summary>
    public ActionList rightAction = new();

    [ContentCallable]
    public void UpdateText(int dir)
    {
        current += dir;
        var shown = current.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countText is UILabel ui) ui.text = shown;
        else if (countText is WorldLabel world) world.text = shown;
    }

    [ContentCallable]
    public void Submit()
    {
        var map = GameController.Instance?.levelManager?.selectedLevelMap ?? LevelMap.Current;
        if (map == null) return;
        if (current == target)
        {
            if (map.isFinished) return;
            if (rightAction.Count > 0) rightAction.Invoke(); else map.Check();
            return;
        }
        if (!map.isFinished) wrongAction.Invoke();
        map.Lose();
    }
}
