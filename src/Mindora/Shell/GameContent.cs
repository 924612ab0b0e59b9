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
}
