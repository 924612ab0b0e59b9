/*
 * Supplies the component types that content tests fill from JSON, and the base class that gives a
 * test its own temporary content folder. Kitchen receives field values, Door records which of its
 * operations ran, and assertions read both back. The ContentTest constructor points the static
 * ContentRoot, Resources and AssetResolver at the test's folder, registry and resolver, and
 * Dispose undoes that. Because this state is shared by the whole process, tests built on it must
 * not run side by side.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Tests.Content;

public enum Mood { Calm, Angry, Sleepy }

public struct GridCell { public int x; public int y; }

/// <summary>A record with read-only members: content fills it through its constructor.</summary>
public readonly record struct Spot(int Col, int Row);

public sealed class Pair { public GameObject? target; public int amount; public Mood mood; }

/// <summary>An asset type served by a test resolver.</summary>
public sealed class TestSprite : ISharedAsset { public string Path = ""; }

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Kitchen : Component
{
    public int count;
    public float speed;
    public bool flag;
    public string title = "";
    public long big;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Color tint;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public Pair pair = new();
    public List<Pair> pairs = new();
    public GridCell cell;
    public Spot spot;
    public List<Spot> spots = new();
    public GameObject? other;
    public Transform? otherTransform;
    public Door? door;
    public Component? anyComponent;
    public TestSprite? icon;
    public List<TestSprite> icons = new();
    [ContentPath] public string picture = "";
    [ContentPath] public List<string> pictures = new();
    public ActionList onDone = new();
    /// <summary>
    /// Private, but [SerializeField] lets content set it: the good level writes 42 and reads it
    /// back through Secret. The field hidden has no such mark, so content naming it is refused.
    /// </summary>
    [SerializeField] private int secret = 0;
    private int hidden = 0;
    /// <summary>
    /// Being public is not enough here: content that names this field is refused with "cannot be
    /// set from content".
    /// </summary>
    [NonSerializedState] public int runtimeOnly;
    /// <summary>
    /// Tells a template from a live copy: it stays 0 on a loaded template and is 1 on an
    /// instantiated one.
    /// </summary>
    public int woke;

    public int Secret => secret;
    public int Hidden => hidden;
    public override void Awake() => woke++;
}

/// <summary>A target for action lists: callable operations of each argument kind, and some that are refused.</summary>
public sealed class Door : Component
{
    public int opened;
    public int lastAmount;
    public float lastFloat;
    public string? lastText;
    public Mood lastMood;
    public GameObject? lastObject;
    public List<string> calls = new();

    [ContentCallable] public void Open() { opened++; calls.Add("Open"); }
    [ContentCallable] public void OpenBy(int n) { lastAmount = n; calls.Add("OpenBy"); }
    [ContentCallable] public void Speed(float f) { lastFloat = f; calls.Add("Speed"); }
    [ContentCallable] public void Say(string s) { lastText = s; calls.Add("Say"); }
    [ContentCallable] public void Feel(Mood m) { lastMood = m; calls.Add("Feel"); }
    [ContentCallable] public void Point(GameObject g) { lastObject = g; calls.Add("Point"); }
    /// <summary>
    /// Left without [ContentCallable] on purpose of the tests: action lists and clip events that
    /// name it must not reach it.
    /// </summary>
    public void Secretly() => calls.Add("Secretly");
    [ContentCallable] public void Twice(int a, int b) => calls.Add("Twice");
    [ContentCallable] public void TakesList(List<int> xs) => calls.Add("TakesList");
}

/// <summary>
/// A temporary content folder with its own registry, wired into <see cref="ContentRoot"/> and
/// <see cref="Resources"/> for the test and put back afterwards.
/// </summary>
public abstract class ContentTest : Mindora.Tests.Engine.EngineTest
{
    protected readonly string ContentDir;
    protected readonly ComponentRegistry Registry = new();

    protected ContentTest()
    {
        ContentDir = Path.Combine(Path.GetTempPath(), "mindora-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentDir);
        ContentRoot.Path = ContentDir;
        Registry.Register<Kitchen>();
        Registry.Register<Door>();
        Registry.Register<Camera>();
        Registry.Register<Animator>();
        // The loader keeps using this same registry, so a test may register further types after
        // construction and still load them.
        Resources.Loader = new ContentLoader(Registry);
        // A null result makes the loader report a missing asset: "art/a" gives a sprite with that
        // Path, while "art/none" gives null.
        AssetResolver.Register<TestSprite>(p => p.StartsWith("art/", StringComparison.Ordinal) && !p.Contains("none") ? new TestSprite { Path = p } : null);
        ScriptHooks.Reset();
    }

    /// <summary>Writes content/&lt;path&gt;.json.</summary>
    protected void Write(string path, string json)
    {
        var file = Path.Combine(ContentDir, path + ".json");
        // The path may contain folders, as in "Test/Level 7", and File.WriteAllText does not
        // create them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public override void Dispose()
    {
        Resources.Loader = new ContentLoader();
        ContentRoot.Path = null;
        AssetResolver.Unregister(typeof(TestSprite));
        ScriptHooks.Reset();
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail the test or keep base.Dispose from running.
        try { Directory.Delete(ContentDir, true); } catch (IOException) { }
        base.Dispose();
    }
}
