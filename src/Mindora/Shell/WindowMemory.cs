using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Shell;

/// <summary>
/// The window comes back where the player left it: its place, its size and whether it filled the
/// screen are kept in the profile when the game ends and put back at the next start (unless the
/// command line asks for a size). Values that cannot be a window are ignored.
/// </summary>
public static class WindowMemory
{
    /// <summary>The stored place and size, or null when none is stored or it is not a usable window.</summary>
    public static (int X, int Y, int Width, int Height, bool Full)? Stored()
    {
        var text = Prefs.GetString(PrefKeys.WindowPlacement, "");
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 5) return Unusable(text);
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return Unusable(text);
        if (n[2] < 180 || n[3] < 320 || n[2] > 16384 || n[3] > 16384 || Math.Abs(n[0]) > 65536 || Math.Abs(n[1]) > 65536) return Unusable(text);
        return (n[0], n[1], n[2], n[3], parts[4] == "1");
    }

    private static (int, int, int, int, bool)? Unusable(string text)
    {
        MyDebug.Warn($"The stored window placement \"{text}\" is not a window; the default one is used.");
        return null;
    }

    public static string Format(int x, int y, int width, int height, bool full) =>
        string.Join(",", new[] { x, y, width, height }.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "," + (full ? "1" : "0");

    public static void Restore(RaylibPlatform platform)
    {
        if (Stored() is not { } s) return;
        platform.PlaceWindow(s.X, s.Y, s.Width, s.Height);
        Screen.fullScreen = s.Full;
    }

    public static void Save(RaylibPlatform platform)
    {
        var b = platform.WindowBounds;
        if (Screen.fullScreen && Stored() is { } before)
            b = (before.X, before.Y, before.Width, before.Height); // full screen: keep the window's own place for later
        Prefs.SetString(PrefKeys.WindowPlacement, Format(b.X, b.Y, b.Width, b.Height, Screen.fullScreen));
    }
}
