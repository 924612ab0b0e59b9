/*
 * Sets up a showcase scene entirely in code, then leaves it to run by itself. Build resets the
 * click count, makes the main camera and calls one builder per group of objects. Three components
 * carry on from there each frame: RopeLine redraws the rope from the segments BuildRope hands it,
 * SkyBursts fires sparks, and LineDrawer turns mouse strokes into lines through the camera set as
 * Camera.main. The static counter label, button and click count are shared between the interface
 * builder and outside readers, and a new Build replaces them.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;

namespace Mindora.Demo;

/// <summary>
/// A small scene that shows the engine at work: a box that falls onto a ramp and slides off, a rope
/// of hinged segments swinging an apple, greetings in four scripts, emoji sprites, a skeletal dog,
/// fireworks, a line that the mouse draws, and a button that counts its clicks.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>The label that shows the click count (for walkthroughs).</summary>
    public static UILabel? CounterLabel { get; private set; }
    /// <summary>
    /// Null until Build has run; BuildInterface sets it together with the label, so a walkthrough
    /// must build the scene before reading either.
    /// </summary>
    public static UIButton? Button { get; private set; }
    public static int Clicks { get; private set; }

    /// <summary>The greetings, one per script.</summary>
    public static readonly string[] Greetings =
    {
        "Hello, puzzle friends!",
        "مرحبا يا أصدقاء الألغاز",
        "こんにちは、パズルの友だち",
        "नमस्ते, पहेली के दोस्तों",
    };

    /// <summary>
    /// Expects a scene to fill and only adds to it: nothing already there is removed. The world
    /// builders don't use each other's results, so their order matters little, but the camera has
    /// to exist before LineDrawer can follow the mouse.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Matches the "Clicks: 0" text that BuildInterface gives the new label; without the reset
        // a second build would show 0 and then jump to the old count plus one.
        Clicks = 0;
        var camGo = new GameObject("Main Camera", scene);
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent(new Camera { backgroundColor = Color.Hex("#8FD3F4") });
        Camera.main = cam;

        BuildGround(scene);
        BuildRamp(scene);
        BuildRope(scene);
        BuildEmoji(scene);
        BuildFireworks(scene);
        BuildDrawing(scene);
        BuildInterface(scene);
    }

    // ---- the world -------------------------------------------------------------------------

    private static void BuildGround(Scene scene)
    {
        // The top edge lies at -3.35 + 0.25 = -3.1, and the dog and the emoji row are placed by
        // that height, so moving the ground means moving them too.
        var ground = Block(scene, "Ground", new Vector2(0, -3.35f), new Vector2(6.4f, 0.5f), 0f, Color.Hex("#6BBF59"), RigidbodyType2D.Static, order: -5);
        ground.GetComponent<SpriteRenderer>()!.sortingOrder = -5;
        Block(scene, "Wall", new Vector2(-2.95f, -2.6f), new Vector2(0.3f, 1.2f), 0f, Color.Hex("#8D6E63"), RigidbodyType2D.Static, order: -4);
    }

    private static void BuildRamp(Scene scene)
    {
        // The ramp leans down to the left; the box drops onto its high end and slides away.
        Block(scene, "Ramp", new Vector2(1.05f, -1.35f), new Vector2(2.9f, 0.2f), 24f, Color.Hex("#A1887F"), RigidbodyType2D.Static, order: 1);
        // A null body makes this leg picture only: Block gives it no collider, so the box and
        // other bodies pass through it.
        var leg = Block(scene, "RampLeg", new Vector2(2.25f, -2.3f), new Vector2(0.18f, 1.6f), 0f, Color.Hex("#8D6E63"), null, order: 0);
        _ = leg;
        var box = new GameObject("Box", scene);
        box.transform.position = new Vector3(1.95f, 0.2f, 0);
        box.transform.localAngle = 10f;
        box.AddComponent(new SpriteRenderer { sprite = Sprite.Load("art/emoji/package"), size = new Vector2(0.7f, 0.7f), sortingOrder = 4 });
        // The collider is 0.6 wide inside a 0.7 picture. Friction 0.25 is well under tan 24°
        // (about 0.45), the grip a box needs to rest on that slope, which favours sliding; raise
        // it or flatten the ramp and the box may stick.
        box.AddComponent(new BoxCollider2D { size = new Vector2(0.6f, 0.6f), sharedMaterial = new PhysicsMaterial2D { friction = 0.25f } });
        box.AddComponent(new Rigidbody2D { mass = 1f });
    }

    /// <summary>
    /// Builds a chain from the top down: a static pin, ten hinged segments, then the apple. Each
    /// body hinges to the one before it, so the loop carries the previous body along.
    /// </summary>
    private static void BuildRope(Scene scene)
    {
        const int Segments = 10;
        const float Length = 0.2f;
        var pin = new GameObject("RopePin", scene);
        pin.transform.position = new Vector3(-1.75f, 1.25f, 0);
        pin.AddComponent(new SpriteRenderer { sprite = Sprite.Load("art/emoji/round_pushpin"), size = new Vector2(0.4f, 0.4f), sortingOrder = 6 });
        var pinBody = pin.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Static });

        // Laid out at a slant, so it swings from the first frame.
        var dir = Vector2.Normalize(new Vector2(0.75f, -1f));
        // An empty parent that groups the segments and holds the line; it stays at the origin
        // while physics moves the segments.
        var rope = new GameObject("Rope", scene);
        var segments = new List<Transform>();
        Rigidbody2D previous = pinBody;
        var start = new Vector2(pin.transform.position.X, pin.transform.position.Y);
        for (int i = 0; i < Segments; i++)
        {
            var seg = new GameObject("Segment " + i, scene);
            seg.transform.SetParent(rope.transform, false);
            // The centre of segment i lies half a segment past its upper end. The direction
            // normalises to (0.6, -0.8), so segment 0 is centred 0.1 along it, at (-1.69, 1.17),
            // and segment 1 at 0.3 along.
            var c = start + dir * (Length * (i + 0.5f));
            seg.transform.position = new Vector3(c, 0);
            // Turns the segment so that its local down points along the rope. Here Atan2 gives
            // about -53.1°, and adding 90 gives 36.9°, which carries (0, -1) onto (0.6, -0.8). The
            // hinge anchor and RopeLine both rely on local Y running along the segment.
            seg.transform.localAngle = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg + 90f;
            var rb = seg.AddComponent(new Rigidbody2D { mass = 0.08f, angularDrag = 0.5f });
            seg.AddComponent(new BoxCollider2D { size = new Vector2(0.06f, Length) });
            // The anchor is the segment's upper end, which coincides with the lower end of the
            // previous one (or with the pin for the first), so the joints start closed and nothing
            // snaps together.
            seg.AddComponent(new HingeJoint2D { connectedBody = previous, anchor = new Vector2(0, Length / 2) });
            segments.Add(seg.transform);
            previous = rb;
        }
        var ball = new GameObject("Ball", scene);
        // The apple hangs by its top, right under the rope's end.
        var end = start + dir * (Length * Segments) - new Vector2(0, 0.28f);
        ball.transform.position = new Vector3(end, 0);
        ball.AddComponent(new SpriteRenderer { sprite = Sprite.Load("art/emoji/red_apple"), size = new Vector2(0.6f, 0.6f), sortingOrder = 7 });
        ball.AddComponent(new CircleCollider2D { radius = 0.26f });
        ball.AddComponent(new Rigidbody2D { mass = 0.8f });
        ball.AddComponent(new HingeJoint2D { connectedBody = previous, anchor = new Vector2(0, 0.28f) });

        // The rope itself is drawn as one line through its segments.
        var line = rope.AddComponent(new LineRenderer
        {
            startWidth = 0.07f, endWidth = 0.07f, numCornerVertices = 2, numCapVertices = 2,
            startColor = Color.Hex("#8D6E63"), endColor = Color.Hex("#6D4C41"), sortingOrder = 5,
        });
        // Half the segment length is passed on so the line's points fall on the joints; it has to
        // follow Length if that changes.
        rope.AddComponent(new RopeLine { line = line, pin = pin.transform, segments = segments, load = ball.transform, lengthHalf = Length / 2 });
    }

    private static void BuildEmoji(Scene scene)
    {
        string[] names = { "cat_face", "red_heart", "glowing_star", "bone" };
        float[] xs = { -2.2f, -1.45f, -0.75f, 0.05f };
        for (int i = 0; i < names.Length; i++)
        {
            var go = new GameObject("Emoji " + names[i], scene);
            go.transform.position = new Vector3(xs[i], -2.78f, 0);
            go.AddComponent(new SpriteRenderer { sprite = Sprite.Load("art/emoji/" + names[i]), size = new Vector2(0.62f, 0.62f), sortingOrder = 3 });
            // Each picture rises 0.15 and returns without end. The duration grows by 0.07 and the
            // delay by 0.12 per picture (0.5, 0.57, 0.64, 0.71 seconds), so the row drifts out of
            // step instead of moving as one.
            Tweens.MoveY(go.transform, -2.63f, 0.5f + i * 0.07f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true).SetDelay(i * 0.12f);
        }
        // A dog made of parts, wagging and hopping by its skeleton's animation.
        var dog = new GameObject("Dog", scene);
        dog.transform.position = new Vector3(1.05f, -3.1f, 0);
        // The dog is inactive while its skeleton component is attached and switched on afterwards,
        // so activation finds the asset, starting animation and sorting order already in place.
        dog.SetActive(false);
        var sk = dog.AddComponent(new SkeletonAnimation { skeletonDataAsset = "skeletons/dog", startingAnimation = "dog_happy", startingLoop = true, sortingOrder = 8 });
        dog.SetActive(true);
        _ = sk;
        var sparkle = new GameObject("Sparkle", scene);
        sparkle.transform.position = new Vector3(-0.75f, -2.7f, 0);
        sparkle.AddComponent(new ParticleSystem { preset = ParticlePreset.Sparkle, sortingOrder = 9 });
    }

    private static void BuildFireworks(Scene scene)
    {
        var fw = new GameObject("Fireworks", scene);
        fw.transform.position = new Vector3(0.4f, -5.2f, 0);
        var ps = fw.AddComponent(new ParticleSystem { preset = ParticlePreset.Fireworks, randomSeed = 11, sortingOrder = -1 });
        // Has to come after the particle system is added, since nothing else here gives the object
        // children. It puts them behind the blocks of order 0 and above but still in front of the
        // ground at -5.
        foreach (var child in fw.GetComponentsInChildren<ParticleSystem>(true)) child.sortingOrder = -1;
        // Bursts straight away as well, so the sky is never empty while the first shells climb.
        fw.AddComponent(new SkyBursts { sparks = fw.transform.Find("Sparks")?.gameObject.GetComponent<ParticleSystem>() });
        _ = ps;
    }

    private static void BuildDrawing(Scene scene)
    {
        var pen = new GameObject("Pen", scene);
        var drawer = pen.AddComponent(new LineDrawer());
        // A line drawn in advance, so a still picture shows one too.
        var pts = new List<Vector3>();
        // Takes 41 points from x -0.95 to 0.95. The sine runs through one and a half waves while
        // the last term lifts the line by 0.35, so it starts at y -0.55, is at about -0.66 halfway
        // and ends at -0.2.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            pts.Add(new Vector3(-0.95f + 1.9f * t, -0.55f + 0.28f * MathF.Sin(t * MathF.PI * 3f) + 0.35f * t, 0));
        }
        // This line counts towards the drawer's limit and is the oldest, so it is the first to go
        // as the player draws.
        drawer.AddLine(pts);
    }

    /// <summary>
    /// Makes a coloured rounded rectangle, with the same size for picture and collider. The white
    /// sprite is tinted by the renderer's colour, and a null body leaves out both collider and
    /// rigid body, for decoration.
    /// </summary>
    private static GameObject Block(Scene scene, string name, Vector2 pos, Vector2 size, float angle, Color color, RigidbodyType2D? body, int order)
    {
        var go = new GameObject(name, scene);
        go.transform.position = new Vector3(pos, 0);
        go.transform.localAngle = angle;
        go.AddComponent(new SpriteRenderer { sprite = Rounded("block-" + name, 0.35f), size = size, color = color, sortingOrder = order });
        if (body.HasValue)
        {
            go.AddComponent(new BoxCollider2D { size = size });
            go.AddComponent(new Rigidbody2D { bodyType = body.Value });
        }
        return go;
    }

    // ---- the interface -----------------------------------------------------------------------

    private static void BuildInterface(Scene scene)
    {
        var canvasGo = new GameObject("Canvas", scene);
        canvasGo.AddComponent(new Canvas());
        UIRect.Of(canvasGo);

        var title = Child(canvasGo, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(900, 140));
        title.AddComponent(new UILabel { text = "Mindora", fontSize = 100, color = Color.white, raycastTarget = false });

        for (int i = 0; i < Greetings.Length; i++)
        {
            // Rows are 78 apart and 76 tall, leaving a gap of 2: the offsets are -235, -313, -391
            // and -469. A further greeting would continue downwards.
            var g = Child(canvasGo, "Greeting " + i, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -235 - i * 78), new Vector2(960, 76));
            g.AddComponent(new UILabel { text = Greetings[i], fontSize = 50, color = Color.Hex("#1A237E"), raycastTarget = false, shrinkToFit = true });
        }

        var hint = Child(canvasGo, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 75), new Vector2(900, 60));
        hint.AddComponent(new UILabel { text = "Draw with the mouse", fontSize = 36, color = new Color(0.1f, 0.14f, 0.49f, 0.7f), raycastTarget = false });

        var panel = Child(canvasGo, "Panel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(720, 230));
        panel.AddComponent(new UIImage { color = new Color(1, 1, 1, 0.88f), sprite = RoundedUI("panel"), type = ImageType.Sliced });

        var counter = Child(panel, "Counter", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(330, 100));
        CounterLabel = counter.AddComponent(new UILabel { text = "Clicks: 0", fontSize = 56, color = Color.Hex("#37474F"), raycastTarget = false });

        var buttonGo = Child(panel, "Button", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(320, 130));
        buttonGo.AddComponent(new UIImage { color = Color.Hex("#43A047"), sprite = RoundedUI("button"), type = ImageType.Sliced });
        Button = buttonGo.AddComponent(new UIButton());
        // Anchors at opposite corners with zero offset and size stretch the caption over the whole
        // button. Its raycastTarget is off, so the text does not take the click from the button
        // beneath.
        var caption = Child(buttonGo, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        caption.AddComponent(new UILabel { text = "Tap me", fontSize = 56, color = Color.white, raycastTarget = false });
        Button.onClick.AddListener(() =>
        {
            Clicks++;
            // The label is looked up at click time through the static property, which was set
            // above before this listener could run.
            CounterLabel!.text = "Clicks: " + Clicks;
        });

        // A ring that fills around, to show the radial fill.
        var ring = Child(canvasGo, "Timer", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-95, -95), new Vector2(110, 110));
        var fill = ring.AddComponent(new UIImage { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = FillOrigin.RadialTop, color = Color.Hex("#FFCA28"), sprite = Round("ring"), raycastTarget = false });
        // Without yoyo each loop starts again from 0, so the ring fills in 2.5 seconds, empties at
        // once and refills.
        Tweens.Value(0f, 1f, 2.5f, v => fill.fillAmount = v, ring).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>
    /// Parents the object first and then sets its rectangle. Equal anchors pin it to one point of
    /// the parent with sizeDelta as its size; differing anchors stretch it, and sizeDelta is added
    /// to the stretched size.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.scene);
        go.transform.SetParent(parent.transform, false);
        var r = UIRect.Of(go);
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.anchoredPosition = pos; r.sizeDelta = size;
        return go;
    }

    private static Sprite RoundedUI(string name)
    {
        var s = Sprite.FromRgba(Disc(128, 128, Color.white, 0.5f), 128, 128, 100f, name);
        // The corner radius is 0.5 × 64 = 32 pixels, so a border of 40 holds each whole corner and
        // slicing stretches only the straight parts. Keep the border at or above the radius.
        s.border = new Vector4(40, 40, 40, 40);
        return s;
    }

    /// <summary>
    /// At 128 pixels per unit the picture is exactly one unit wide; the 0.35 corner is 22.4 pixels
    /// before the renderer's size scales it.
    /// </summary>
    private static Sprite Rounded(string name, float corner) => Sprite.FromRgba(Disc(128, 128, Color.white, corner), 128, 128, 128f, name);
    private static Sprite Round(string name) => Sprite.FromRgba(Disc(128, 128, Color.white, 1f), 128, 128, 100f, name);

    /// <summary>A square picture with rounded corners (<paramref name="corner"/> 1 makes a disc), anti-aliased edges.</summary>
    private static byte[] Disc(int w, int h, Color c, float corner)
    {
        var px = new byte[w * h * 4];
        // Half the width serves both axes, so the shape is only right when w equals h. The radius
        // is kept at half a pixel or more.
        float half = w / 2f, radius = MathF.Max(0.5f, corner * half);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Measures how far the pixel centre lies beyond the inner square on which the
                // rounding is centred, and 0 inside it. Along a straight side one of dx and dy is
                // 0, so only in the corners does the distance become round.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - radius), 0);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - radius), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Opacity fades over one pixel across the edge. With w 128 and corner 0.5, pixel
                // (0, 64) has d = 31.5 - 32 = -0.5 and is opaque, while pixel (0, 0) has d = 44.5
                // - 32 = 12.5 and is clear.
                float a = Math.Clamp(0.5f - d, 0f, 1f) * c.a;
                // A soft light from the top-left.
                float shade = 1f - 0.18f * ((x + y) / (float)(w + h));
                int i = (y * w + x) * 4;
                px[i] = (byte)(Math.Clamp(c.r * shade, 0, 1) * 255); px[i + 1] = (byte)(Math.Clamp(c.g * shade, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.b * shade, 0, 1) * 255); px[i + 3] = (byte)(a * 255);
            }
        return px;
    }
}

/// <summary>Keeps a line through the pin, the joints of the rope's segments and its load.</summary>
public sealed class RopeLine : Component
{
    public LineRenderer? line;
    public Transform? pin, load;
    public List<Transform> segments = new();
    public float lengthHalf = 0.1f;

    /// <summary>
    /// Works in LateUpdate so the line is taken from where the bodies stand after the frame's other
    /// updates.
    /// </summary>
    public override void LateUpdate()
    {
        if (line == null || pin == null) return;
        // One point for the pin, one for each segment and one for the load: ten segments give 12
        // points, with indices 0, 1 to 10, and 11.
        int n = segments.Count + 2;
        if (line.positionCount != n) line.positionCount = n;
        line.SetPosition(0, pin.position);
        for (int i = 0; i < segments.Count; i++)
        {
            // The lower end of each segment, where the next one hangs.
            var s = segments[i];
            line.SetPosition(i + 1, s.TransformPoint(new Vector3(0, -lengthHalf, 0)));
        }
        // Ends at the load's centre, so the line runs on behind the apple; without a load it ends
        // at the last segment's centre.
        line.SetPosition(n - 1, load != null ? load.position : segments[^1].position);
    }
}

/// <summary>Bursts of sparks at random places in the sky, a little apart in time.</summary>
public sealed class SkyBursts : Component
{
    public ParticleSystem? sparks;
    public float interval = 1.3f;
    /// <summary>
    /// Seconds left until the next burst. It starts below the interval, so the first burst comes
    /// after a quarter of a second.
    /// </summary>
    private float _next = 0.25f;
    /// <summary>
    /// The fixed seed repeats the same series of places on each run.
    /// </summary>
    private readonly Random _rng = new(4);
    private int _colour;

    public override void Update()
    {
        if (sparks == null) return;
        _next -= Time.deltaTime;
        if (_next > 0) return;
        // Restarts from the full interval and drops any overshoot, so a long frame gives one
        // burst, not several to catch up.
        _next = interval;
        var at = new Vector2(-1.8f + (float)_rng.NextDouble() * 3.6f, 0.2f + (float)_rng.NextDouble() * 1.3f);
        // Steps through the palette in order and wraps at its end, so neighbouring bursts take
        // successive colours.
        var c = ParticlePresets.Festive[_colour++ % ParticlePresets.Festive.Length];
        sparks.EmitAt(at, 80, c);
    }
}

/// <summary>Draws lines with the mouse: press to start one, move to extend it; the oldest goes once there are many.</summary>
public sealed class LineDrawer : Component
{
    public int maxLines = 6;
    public float minDistance = 0.04f;
    public float width = 0.12f;
    public Color startColor = Color.Hex("#FF7932");
    public Color endColor = Color.Hex("#E040FB");

    private readonly List<LineRenderer> _lines = new();
    private LineRenderer? _current;
    /// <summary>
    /// The points of the stroke in progress. The list is emptied at each press and handed over
    /// whole whenever a point is added.
    /// </summary>
    private readonly List<Vector3> _points = new();

    public IReadOnlyList<LineRenderer> Lines => _lines;

    public LineRenderer AddLine(IReadOnlyList<Vector3> points)
    {
        var lr = NewLine();
        lr.SetPositions(points);
        return lr;
    }

    private LineRenderer NewLine()
    {
        var go = new GameObject("Line " + (_lines.Count + 1), gameObject.scene);
        go.transform.SetParent(transform, false);
        var lr = go.AddComponent(new LineRenderer
        {
            startWidth = width, endWidth = width * 0.7f, startColor = startColor, endColor = endColor,
            numCornerVertices = 3, numCapVertices = 4, sortingOrder = 20,
        });
        _lines.Add(lr);
        // Trims after adding, from the front, so the oldest line goes: with a limit of 6, the
        // seventh line removes the first. The object is destroyed as well as dropped from the
        // list, or it would stay on screen.
        while (_lines.Count > maxLines) { Destroy(_lines[0].gameObject); _lines.RemoveAt(0); }
        return lr;
    }

    public override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        // Over the interface no stroke starts or grows, so pressing the button leaves no mark. A
        // release there still ends the stroke; if the button stays held, the stroke resumes on
        // leaving, joined by a straight piece.
        if (UIInput.IsPointerOverUI()) { if (Input.GetMouseButtonUp(0)) _current = null; return; }
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        var p = new Vector3(w.X, w.Y, 0);
        // Tested before the held state, which is also true in the frame of the press; the other
        // way round a new stroke would not begin.
        if (Input.GetMouseButtonDown(0))
        {
            _current = NewLine();
            _points.Clear();
            _points.Add(p);
            _current.SetPositions(_points);
        }
        else if (Input.GetMouseButton(0) && _current != null)
        {
            // Skips moves shorter than minDistance from the last kept point, so a still mouse adds
            // nothing. The list has a point here, because _current is only set along with the
            // first one.
            if (Vector3.Distance(_points[^1], p) < minDistance) return;
            _points.Add(p);
            _current.SetPositions(_points);
        }
        else if (Input.GetMouseButtonUp(0)) _current = null;
    }
}
