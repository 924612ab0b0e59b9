using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Shell;

/// <summary>Makes the game's components known to content files (once).</summary>
public static class GameContent
{
    private static bool _prepared;

    public static void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        ComponentRegistry.Default.Scan(typeof(GameContent).Assembly);
    }

    /// <summary>Reads levels and templates from another content folder (tests); null goes back to the game's own.</summary>
    public static void UseRoot(string? contentFolder)
    {
        Prepare();
        ContentRoot.Path = contentFolder;
        Resources.Clear();
    }
}
