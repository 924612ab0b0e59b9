using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;

namespace Mindora.Shell;

/// <summary>
/// What a script asks of the game beyond taps and objects: where an interface element is on screen
/// (<c>tapUI</c>), what a label reads (<c>label</c>), what the profile holds (<c>pref</c>), and
/// whether the level being played was won or lost (<c>condition</c> "won" / "lost"). Installed for
/// every script run, from the command line as well as from the level checks.
/// </summary>
public static class ScriptLookups
{
    private static bool _won, _lost;
    private static bool _listening;

    /// <summary>Registers the lookups and conditions, and starts listening for the level's end.</summary>
    public static void Install()
    {
        ScriptHooks.UiScreenPosition = UiScreenPosition;
        ScriptHooks.LabelText = LabelText;
        ScriptHooks.Prefs = ProfileReader.Instance;
        ScriptHooks.FindObject = LevelPlayer.FindInLevel;
        _won = _lost = false;
        if (!_listening)
        {
            GameController.LevelWon += OnWon;
            GameController.LevelLost += OnLost;
            _listening = true;
        }
        ScriptHooks.RegisterCondition("won", () => _won);
        ScriptHooks.RegisterCondition("lost", () => _lost);
    }

    /// <summary>Takes everything back out (the hooks are engine-wide).</summary>
    public static void Uninstall()
    {
        if (_listening)
        {
            GameController.LevelWon -= OnWon;
            GameController.LevelLost -= OnLost;
            _listening = false;
        }
        ScriptHooks.Reset();
    }

    /// <summary>The profile reader the script steps use.</summary>
    public static IPrefReader Profile => ProfileReader.Instance;

    /// <summary>
    /// Gives the interface, label and profile lookups to a run that has none (a level's walkthrough);
    /// answers a call that puts back what was there.
    /// </summary>
    public static Action LendReaders()
    {
        var (ui, label, prefs) = (ScriptHooks.UiScreenPosition, ScriptHooks.LabelText, ScriptHooks.Prefs);
        ScriptHooks.UiScreenPosition ??= UiScreenPosition;
        ScriptHooks.LabelText ??= LabelText;
        ScriptHooks.Prefs ??= Profile;
        return () => { ScriptHooks.UiScreenPosition = ui; ScriptHooks.LabelText = label; ScriptHooks.Prefs = prefs; };
    }

    private static void OnWon(int level, GameMode mode) => _won = true;
    private static void OnLost(int level, GameMode mode) => _lost = true;

    private static GameObject? Find(string path)
    {
        var go = LevelPlayer.FindInLevel(path);
        return go != null && !go.IsDestroyed ? go : null;
    }

    /// <summary>The centre of an active interface element in reference pixels (y up), or null.</summary>
    public static Vector2? UiScreenPosition(string path)
    {
        var go = Find(path);
        if (go == null || !go.activeInHierarchy) return null;
        var rect = go.GetComponent<UIRect>();
        return rect?.screenCenter;
    }

    /// <summary>The text an interface label or a world label shows, or null when the object has neither.</summary>
    public static string? LabelText(string path)
    {
        var go = Find(path);
        if (go == null) return null;
        if (go.GetComponent<UILabel>() is UILabel ui) return ui.text;
        if (go.GetComponent<WorldLabel>() is WorldLabel world) return world.shownText;
        return null;
    }

    /// <summary>The profile the game is using, read through the game's own store.</summary>
    private sealed class ProfileReader : IPrefReader
    {
        public static readonly ProfileReader Instance = new();
        public bool HasKey(string key) => Prefs.HasKey(key);
        public int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);
    }
}
