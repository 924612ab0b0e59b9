using System.Globalization;
using Mindora.Engine;

namespace Mindora.Services;

/// <summary>Where the desktop's scheduled reminders go: a per-user timer that runs the game's own --notify.</summary>
public interface IReminderTimers
{
    /// <summary>True when timers can be set on this machine.</summary>
    bool Available { get; }

    /// <summary>Sets (or replaces) the timer of reminder <paramref name="id"/> to fire at <paramref name="fire"/>; false when it could not be set.</summary>
    bool Set(int id, DateTime fire);

    void Cancel(int id);
}

/// <summary>
/// The per-user systemd timers: one transient timer per reminder, named mindora-reminder-&lt;id&gt;, replaced
/// by name, that runs this program with --notify &lt;id&gt; on the same profile. Every program is started with
/// an argument list, never a shell.
/// </summary>
public sealed class SystemdUserTimers : IReminderTimers
{
    public static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(5);

    private readonly string _profilePath;
    private bool? _available;

    public SystemdUserTimers(string profilePath) => _profilePath = Path.GetFullPath(profilePath);

    public static string UnitName(int id) => "mindora-reminder-" + id.ToString(CultureInfo.InvariantCulture);

    public bool Available => _available ??= Probe();

    private bool Probe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))) return false;
        // Paths with systemd specifiers or variables would be read by systemd, not passed on: such a setup keeps its reminders in the profile.
        if (Command() is not { } cmd || cmd.Concat(new[] { _profilePath }).Any(a => a.Contains('%') || a.Contains('$'))) return false;
        var r = ExternalPrograms.Run("systemctl", new[] { "--user", "is-system-running" }, CommandTimeout);
        if (r is not { } res) return false;
        var state = res.output.Trim();
        return state is "running" or "degraded" or "starting";
    }

    /// <summary>This program as a command: the executable, and the game's file when it runs under the dotnet host.</summary>
    public static string[]? Command()
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name == "dotnet")
        {
            var dll = typeof(SystemdUserTimers).Assembly.Location;
            return string.IsNullOrEmpty(dll) ? null : new[] { exe, dll };
        }
        return new[] { exe };
    }

    /// <summary>The systemd-run arguments for reminder <paramref name="id"/> at <paramref name="fire"/>.</summary>
    public static List<string> RunArguments(int id, DateTime fire, string[] command, string profilePath)
    {
        var args = new List<string>
        {
            "--user", "--unit=" + UnitName(id), "--collect", "--quiet",
            "--on-calendar=" + fire.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1s", "--",
        };
        args.AddRange(command);
        args.AddRange(new[] { "--notify", id.ToString(CultureInfo.InvariantCulture), "--profile", profilePath });
        return args;
    }

    public bool Set(int id, DateTime fire)
    {
        var cmd = Command();
        if (cmd == null) return false;
        Cancel(id);
        var r = ExternalPrograms.Run("systemd-run", RunArguments(id, fire, cmd, _profilePath), CommandTimeout);
        if (r is { exitCode: 0 }) return true;
        MyDebug.Warn($"Reminder {id}: the user timer could not be set ({r?.error.Trim() ?? "systemd-run did not run"}); it is kept in the profile.");
        return false;
    }

    public void Cancel(int id)
    {
        ExternalPrograms.Run("systemctl", new[] { "--user", "stop", UnitName(id) + ".timer" }, CommandTimeout);
    }
}
