using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Shell;

/// <summary>Makes the game's components known to content files (once).</summary>
public static class GameContent
{
    private static bool _prepared;
    private static readonly object ScanGate = new();
    private static bool _scanned;

    /// <summary>Registers the game's component types with the content loader (once; safe on a worker).</summary>
    public static void ScanComponents()
    {
        lock (ScanGate)
        {
            if (_scanned) return;
            ComponentRegistry.Default.Scan(typeof(GameContent).Assembly);
            _scanned = true;
        }
    }

    public static void Prepare()
    {
        // Level files name pictures by content path ("art/emoji/fire", "shape/rect"); without a window
        // the sprite is a stand-in of the same size.
        if (!AssetResolver.Handles(typeof(Sprite))) AssetResolver.Register<Sprite>(Sprite.Load);
        if (!AssetResolver.Handles(typeof(Mindora.Engine.Audio.PcmClip))) AssetResolver.Register<Mindora.Engine.Audio.PcmClip>(ResolveClip);
        if (!AssetResolver.Handles(typeof(PhysicsMaterial2D))) AssetResolver.Register<PhysicsMaterial2D>(ResolveMaterial);
        if (_prepared) return;
        _prepared = true;
        // Level files name pictures by content path ("art/emoji/fire", "shape/rect"); without a window
        // the sprite is a stand-in of the same size.
        if (!AssetResolver.Handles(typeof(Sprite))) AssetResolver.Register<Sprite>(Sprite.Load);
        ScanComponents();
        WorldLabel.Localize = key =>
        {
            var e = Mindora.Services.Localization.GetEntry(key, "");
            return (e.Content, Mindora.Services.Localization.CurrentDefaultFont);
        };
        WorldLabel.LanguageStamp = () => Mindora.Services.Localization.CurrentLanguage;
    }

    /// <summary>
    /// A sound named in a level file: an effect by its identifier ("eat" or "sfx/eat"), a named clip
    /// ("appearClip", "clips/flyClip") or one of a group ("groups/win/0").
    /// </summary>
    public static Mindora.Engine.Audio.PcmClip? ResolveClip(string path)
    {
        var bank = Mindora.Services.SoundManager.DefaultBank ??= Mindora.Services.SoundManager.LoadDefaultBank();
        var p = path.Trim('/');
        if (p.StartsWith("sfx/", StringComparison.Ordinal)) p = p[4..];
        if (p.StartsWith("clips/", StringComparison.Ordinal)) p = p[6..];
        if (p == "appearClip") return bank.appearClip;
        if (p == "flyClip") return bank.flyClip;
        var parts = p.Split('/');
        if (parts.Length == 3 && parts[0] == "groups" && int.TryParse(parts[2], out var i))
        {
            var group = parts[1] switch { "win" => bank.winClips, "lose" => bank.loseClips, "coin" => bank.coinClips, "water" => bank.waterClip, _ => Array.Empty<Mindora.Engine.Audio.PcmClip>() };
            return i >= 0 && i < group.Length ? group[i] : null;
        }
        return p.Length > 0 && char.IsLetter(p[0]) && Enum.TryParse<Mindora.Services.SFX>(p, out var id) ? bank.GetClip(id) : null;
    }

    /// <summary>
    /// A physics material named in a level file ("materials/Chalk"): the file content/materials/Chalk.json
    /// holding <c>{ "friction": 0.6, "bounciness": 0.1 }</c> (either may be left out); null when there is no such file.
    /// </summary>
    public static PhysicsMaterial2D? ResolveMaterial(string path)
    {
        var file = ContentRoot.FileOf(path, ".json");
        if (!File.Exists(file)) return null;
        var display = ContentRoot.DisplayName(path, ".json");
        using var doc = ContentLoader.ParseJson(File.ReadAllText(file), display);
        var m = new PhysicsMaterial2D(Path.GetFileNameWithoutExtension(file));
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new ContentException(display, null, null, null, "a physics material is an object with \"friction\" and \"bounciness\"");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name.StartsWith('_')) continue;
            if (p.Name is not ("friction" or "bounciness"))
                throw new ContentException(display, null, null, p.Name, "unknown key (a physics material has friction and bounciness)");
            if (!ContentLoader.TryFloat(p.Value, out var v) || v < 0)
                throw new ContentException(display, null, null, p.Name, $"expected a number 0 or more, found {ContentLoader.Found(p.Value)}");
            if (p.Name == "friction") m.friction = v; else m.bounciness = v;
        }
        return m;
    }

    /// <summary>Reads levels and templates from another content folder (tests); null goes back to the game's own.</summary>
    public static void UseRoot(string? contentFolder)
    {
        Prepare();
        ContentRoot.Path = contentFolder;
        Resources.Clear();
    }
}
