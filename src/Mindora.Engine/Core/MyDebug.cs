using System.Globalization;
using System.Text;

namespace Mindora.Engine;

/// <summary>
/// The developer's log. Lines go to <c>mindora.log</c> beside the player profile and, when
/// <see cref="ToConsole"/> is set (the game's <c>--log-console</c> switch), to standard output.
/// Nothing written here is ever shown to the player. Safe to call from any thread.
/// </summary>
/// <remarks>
/// <see cref="Log"/> writes only while <see cref="allowDebug"/> is on; warnings and errors are
/// always written, because they report something the player's data or content got wrong.
/// The file is rolled over to <c>mindora.log.1</c> once it passes <see cref="MaxFileBytes"/>.
/// </remarks>
public static class MyDebug
{
    /// <summary>The debug switch: while off, <see cref="Log"/> writes nothing. On by default.</summary>
#pragma warning disable IDE1006 // the switch keeps the lower-case name the game's code uses
    public static volatile bool allowDebug = true;
#pragma warning restore IDE1006

    /// <summary>Also write every line to standard output.</summary>
    public static volatile bool ToConsole;

    /// <summary>Roll the file over once it is larger than this.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Raised for every line written (level, message), on the writing thread.</summary>
    public static event Action<LogLevel, string>? Written;

    private static readonly object Gate = new();
    private static string? _logPath;
    private static StreamWriter? _writer;
    private static bool _fileFailed;

    /// <summary>
    /// The log file. Defaults to <c>mindora.log</c> in the profile's folder
    /// (<see cref="Storage.PreferenceStore.DefaultDirectory"/>). Set null to return to the default,
    /// or "" to keep no file (standard output with <see cref="ToConsole"/> only).
    /// </summary>
    public static string LogPath
    {
        get
        {
            lock (Gate) return _logPath ?? Path.Combine(Storage.PreferenceStore.DefaultDirectory, "mindora.log");
        }
        set
        {
            lock (Gate)
            {
                CloseWriter();
                _logPath = value;
                _fileFailed = false;
            }
        }
    }

    /// <summary>Write a debug line (only while <see cref="allowDebug"/> is on).</summary>
    public static void Log(string message)
    {
        if (!allowDebug) return;
        Write(LogLevel.Debug, message);
    }

    /// <summary>Write a warning (always written).</summary>
    public static void Warn(string message) => Write(LogLevel.Warning, message);

    /// <summary>Write an error (always written).</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Flush and close the log file; the next line opens it again.</summary>
    public static void Close()
    {
        lock (Gate) CloseWriter();
    }

    /// <summary>The longest message one line keeps; the rest is cut and counted (a huge text never floods the log).</summary>
    public const int MaxMessageChars = 2000;

    private static void Write(LogLevel level, string message)
    {
        message ??= "";
        if (message.Length > MaxMessageChars)
            message = message[..MaxMessageChars] + $"... ({message.Length - MaxMessageChars} more characters)";
        var tag = level switch { LogLevel.Warning => " WARN ", LogLevel.Error => " ERROR ", _ => " " };
        var line = WallClock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + tag + message;
        lock (Gate)
        {
            WriteFile(line);
            if (ToConsole)
            {
                try { Console.Out.WriteLine(line); Console.Out.Flush(); }
                catch (IOException) { }
            }
        }
        try { Written?.Invoke(level, message); }
        catch (Exception) { /* a listener's fault never stops the caller */ }
    }

    private static void WriteFile(string line)
    {
        if (_fileFailed || _logPath == "") return;
        try
        {
            if (_writer is null)
            {
                var path = _logPath ?? Path.Combine(Storage.PreferenceStore.DefaultDirectory, "mindora.log");
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                    File.Move(path, path + ".1", overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            _writer.WriteLine(line);
            if (_writer.BaseStream.Length > MaxFileBytes) CloseWriter();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The log must never take the game down: report once on standard error and keep going without a file.
            _fileFailed = true;
            CloseWriter();
            try { Console.Error.WriteLine("mindora: cannot write the log file: " + e.Message); } catch (IOException) { }
        }
    }

    private static void CloseWriter()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}

/// <summary>The weight of a log line.</summary>
public enum LogLevel
{
    Debug,
    Warning,
    Error,
}
