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

    /// <summary>Opens an http(s) link with the desktop's opener; other links are refused.</summary>
    public static bool OpenLink(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            MyDebug.Warn($"Link \"{link}\" is not a web or mail address; it is not opened.");
            return false;
        }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try { using var _ = Process.Start(info); return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            MyDebug.Warn("The link opener could not be started: " + e.Message);
            return false;
        }
    }
}
