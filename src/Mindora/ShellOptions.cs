using System.Globalization;

namespace Mindora;

/// <summary>
/// The command line: no arguments opens the window; <c>--headless</c> runs without one
/// (<c>--frames N</c> frames, 600 by default); <c>--screenshot FILE</c> opens the window, lets the
/// scene settle for about a second, saves a PNG of the screen and exits.
/// </summary>
public sealed class ShellOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }

    /// <summary>With a screenshot, also save what the window itself shows (bars included).</summary>
    public string? WindowImagePath { get; set; }

    /// <summary>How long the scene settles before a screenshot, in seconds.</summary>
    public float SettleSeconds { get; set; } = 1f;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Arguments this class did not recognise, left for other handlers.</summary>
    public List<string> Rest { get; } = new();

    /// <summary>Reads the arguments; unknown options are kept in <see cref="Rest"/>.</summary>
    public static ShellOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ShellOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = PositiveInt(a, Value(args, ref i)); break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i); break;
                case "--window-image": o.WindowImagePath = Value(args, ref i); break;
                case "--settle": o.SettleSeconds = NonNegativeFloat(a, Value(args, ref i)); break;
                case "--size":
                {
                    var v = Value(args, ref i);
                    var parts = v.Split('x');
                    if (parts.Length != 2) throw new ShellOptionsException($"--size expects WIDTHxHEIGHT (for example 540x960), not '{v}'");
                    o.Width = PositiveInt(a, parts[0]); o.Height = PositiveInt(a, parts[1]);
                    break;
                }
                default: o.Rest.Add(a); break;
            }
        }
        if (o.WindowImagePath != null && o.ScreenshotPath == null) throw new ShellOptionsException("--window-image is saved with a screenshot; add --screenshot FILE");
        if (o.Headless && o.ScreenshotPath != null) throw new ShellOptionsException("--screenshot needs the window; it cannot be combined with --headless");
        return o;
    }

    /// <summary>Answers an error for leftover arguments nobody took.</summary>
    public void RejectRest()
    {
        if (Rest.Count > 0) throw new ShellOptionsException($"unknown argument '{Rest[0]}'");
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ShellOptionsException($"{args[i]} needs a value");
        return args[++i];
    }

    private static int PositiveInt(string option, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ShellOptionsException($"{option} expects a positive whole number, not '{v}'");

    private static float NonNegativeFloat(string option, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f)
            ? f : throw new ShellOptionsException($"{option} expects a number of seconds, not '{v}'");
}

/// <summary>A command-line mistake, with a message for the user.</summary>
public sealed class ShellOptionsException : Exception
{
    public ShellOptionsException(string message) : base(message) { }
}
