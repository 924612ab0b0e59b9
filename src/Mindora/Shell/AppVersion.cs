using System.Reflection;

namespace Mindora.Shell;

/// <summary>The game's version, set once in the game's project file.</summary>
public static class AppVersion
{
    /// <summary>"0.9.0": the version without the build's source revision.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var asm = typeof(AppVersion).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
