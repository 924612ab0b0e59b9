using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.Content;

namespace Mindora.Core;

/// <summary>
/// Loads the template of the requested level, keeps the one live instance, and reuses it when the same
/// level is set up again. Level counts come from the level files that exist, so a mode without
/// content reads as finished instead of failing.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance { get; private set; }

    [NonSerializedState] public LevelMap? selectedLevelMap;
    [NonSerializedState] public int currentLevel;
    [NonSerializedState] public int currentMode = -1;
    /// <summary>Levels per mode, indexed by <see cref="GameMode"/> (the fifth entry serves no mode).</summary>
    public int[] totalLevels = { 275, 70, 70, 60, 60 };
    [NonSerializedState] public bool isInit;
    /// <summary>When set, the counts are taken from the level files found under the content folder.</summary>
    public bool countFromContent = true;

    private GameObject? _levelObject;
    private string? _loadedPath;

    /// <summary>The last level that could not be loaded, and why (shown in the log and to tests).</summary>
    public string? LastLoadError { get; private set; }

    public override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        if (countFromContent) CountLevels();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // The level on screen goes with its manager (a scene built again, a replay of many levels):
        // its template is let go too, so a new manager reads the file afresh.
        if (_loadedPath != null) Resources.Unload(_loadedPath);
        _loadedPath = null;
    }

    /// <summary>Sets each mode's count to the number of consecutive level files from "Level 1".</summary>
    public void CountLevels()
    {
        foreach (GameMode m in Enum.GetValues<GameMode>())
            totalLevels[(int)m] = Resources.Count(m.ToString());
    }

    /// <summary>
    /// The highest level number with a file in the mode's folder, gaps and broken files aside (0 when
    /// there is none or no content folder): how far stored progress can reach.
    /// </summary>
    public static int HighestLevelFile(GameMode mode)
    {
        try
        {
            var dir = System.IO.Path.Combine(ContentRoot.Path, mode.ToString());
            if (!Directory.Exists(dir)) return 0;
            int best = 0;
            foreach (var f in Directory.EnumerateFiles(dir, "Level *" + Resources.Extension))
            {
                var name = System.IO.Path.GetFileNameWithoutExtension(f);
                if (int.TryParse(name.AsSpan("Level ".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                    best = Math.Max(best, n);
            }
            return best;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            return 0;
        }
    }

    public int GetTotalLevel(GameMode mode) => (int)mode >= 0 && (int)mode < totalLevels.Length ? totalLevels[(int)mode] : 0;

    public void Init() => isInit = true;

    public static string LevelPath(int level, GameMode mode) => mode + "/Level " + level;

    /// <summary>
    /// While set, every level set up is read from this content path instead of its own ("Samples/BallSort"):
    /// how a toolkit sample is played as if it were a numbered level.
    /// </summary>
    public static string? PathOverride { get; set; }

    /// <summary>The content path the level is read from.</summary>
    public static string ContentPathOf(int level, GameMode mode) => PathOverride ?? LevelPath(level, mode);

    public void SetUp(int level, GameMode mode)
    {
        MyDebug.Log("LEVEL MANAGER: " + level + " mode " + (int)mode);
        if (selectedLevelMap != null && !selectedLevelMap.IsDestroyed && currentLevel == level && currentMode == (int)mode && _loadedPath == ContentPathOf(level, mode))
        {
            selectedLevelMap.SetUp(level);
            selectedLevelMap.Show();
            return;
        }
        if (_levelObject != null)
        {
            EngineObject.DestroyImmediate(_levelObject);
            _levelObject = null;
            // The cleared level's template, pictures and textures are let go (read again if it is played again).
            if (_loadedPath != null && _loadedPath != ContentPathOf(level, mode)) Resources.Unload(_loadedPath);
            MemoryRelease.AfterThisFrame();
        }
        selectedLevelMap = null;
        GameObject template;
        try
        {
            template = Resources.Load(ContentPathOf(level, mode));
        }
        catch (Exception e)
        {
            // A broken level cannot be played; the rest of the game carries on.
            LastLoadError = e.Message;
            MyDebug.Log("LEVEL LOAD FAILED: " + e.Message);
            return;
        }
        LastLoadError = null;
        var obj = EngineObject.Instantiate(template, transform);
        obj.name = "Level " + level;
        _levelObject = obj;
        _loadedPath = ContentPathOf(level, mode);
        selectedLevelMap = obj.GetComponent<LevelMap>();
        if (selectedLevelMap == null)
        {
            LastLoadError = $"{ContentPathOf(level, mode)}: the level root carries no level map";
            MyDebug.Log(LastLoadError);
            return;
        }
        selectedLevelMap.Init();
        currentLevel = level;
        currentMode = (int)mode;
        selectedLevelMap.SetUp(level);
        selectedLevelMap.Show();
        PrepareNextLevel(level, mode);
    }

    // Pictures named in a level file: "art/emoji/rainbow" and the like.
    private static readonly System.Text.RegularExpressions.Regex PicturePath =
        new(@"""(art/[^""\\]+)""", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The pictures a level file names, as written (each once), or none when it cannot be read.</summary>
    public static List<string> PicturesOf(int level, GameMode mode)
    {
        var found = new List<string>();
        try
        {
            if (PathOverride != null || !Resources.Exists(LevelPath(level, mode))) return found;
            var text = File.ReadAllText(ContentRoot.FileOf(LevelPath(level, mode), Resources.Extension));
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (System.Text.RegularExpressions.Match m in PicturePath.Matches(text))
            {
                var path = m.Groups[1].Value;
                if (!seen.Add(path)) continue;
                var svg = path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? path : path + ".svg";
                if (File.Exists(Mindora.Engine.Media.ContentPaths.Resolve(svg))) found.Add(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or ContentException) { found.Clear(); }
        return found;
    }

    // The next level's pictures are drawn on a worker while this one is played, so its set-up frame
    // does not draw them all at once.
    private void PrepareNextLevel(int level, GameMode mode) => PrepareLevel(level + 1, mode);

    /// <summary>
    /// Draws a level's pictures on a worker (half a second from now), so that the frame that sets the
    /// level up finds them drawn: the next level while one is played, the level the play button
    /// starts while the home screen shows.
    /// </summary>
    public void PrepareLevel(int level, GameMode mode)
    {
        if (!Sprite.PrepareAheadEnabled) return;
        var pictures = level >= 1 && level <= GetTotalLevel(mode) ? PicturesOf(level, mode) : new List<string>();
        Sprite.PrepareAhead(pictures, TimeSpan.FromMilliseconds(500));
    }
}
