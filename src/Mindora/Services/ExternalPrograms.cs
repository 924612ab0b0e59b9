using System.Diagnostics;
using Mindora.Engine;

namespace Mindora.Services;

/// <summary>
/// Starts the desktop's own programs (the link opener, the user timer service). Every program is
/// started with an argument list, never through a shell, so no text that reaches it can change
/// what it does.
/// </summary>
public static class ExternalPrograms
{
    /// <summary>Runs a program to its end within a time limit: its exit code and output, or null when it could not be started or ran too long.</summary>
    public static (int exitCode, string output, string error)? Run(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p == null) return null;
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            p.WaitForExit();
            return (p.ExitCode, output.Result, error.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            MyDebug.Log($"cannot start {program}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts a program without waiting for it (the link opener): answers whether it could be
    /// started. Tests put a recorder here.
    /// </summary>
    public static Func<string, IReadOnlyList<string>, bool> Launch { get; set; } = StartDetached;

    private static bool StartDetached(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try { using var _ = Process.Start(info); return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            MyDebug.Warn($"{program} could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>The desktop's link opener: xdg-open on Linux, open on macOS, the shell's explorer on Windows.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// Opens a web (http, https) or mail (mailto) link with the desktop's opener, handed over as one
    /// argument; other links are refused. Nothing waits for the opener's answer.
    /// </summary>
    public static bool OpenLink(string link)
    {
        if (string.IsNullOrWhiteSpace(link) || link.Any(char.IsControl) || link.Contains(' ')
            || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            MyDebug.Warn($"Link \"{link}\" is not a web or mail address; it is not opened.");
            return false;
        }
        return Launch(Opener, new[] { link });
    }
}
