using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Shell;

/// <summary>Makes the game's components known to content files (once).</summary>
public static class GameContent
{
    private static bool _prepared;

    public static void Prepare()
    {
        // Level files name pictures by content path ("art/emoji/fire", "shape/rect"); without a window
        // the sprite is a stand-in of the same size.
        if (!AssetResolver.Handles(typeof(Sprite))) AssetResolver.Register<Sprite>(Sprite.Load);
        if (_prepared) return;
        _prepared = true;
        // Level files name pictures by content path ("art/emoji/fire", "shape/rect"); without a window
        // the sprite is a stand-in of the same size.
        if (!AssetResolver.Handles(typeof(Sprite))) AssetResolver.Register<Sprite>(Sprite.Load);
        ComponentRegistry.Default.Scan(typeof(GameContent).Assembly);
        WorldLabel.Localize = key =>
        {
            var e = Mindora.Services.Localization.GetEntry(key, "");
            return (e.Content, Mindora.Services.Localization.CurrentDefaultFont);
        };
        WorldLabel.LanguageStamp = () => Mindora.Services.Localization.CurrentLanguage;
    }

    /// <summary>Reads levels and templates from another content folder (tests); null goes back to the game's own.</summary>
    public static void UseRoot(string? contentFolder)
    {
        Prepare();
        ContentRoot.Path = contentFolder;
        Resources.Clear();
    }
}
