using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;

namespace Mindora.Demo;

/// <summary>
/// A small scene that shows the engine at work: a camera, sprites moving by tweens, and an interface
/// with a button that counts its clicks in a label.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>The label that shows the click count (for walkthroughs).</summary>
    public static UILabel? CounterLabel { get; private set; }
    public static UIButton? Button { get; private set; }
    public static int Clicks { get; private set; }

    public static void Build(Scene scene)
    {
        Clicks = 0;
        var camGo = new GameObject("Main Camera", scene);
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent(new Camera { backgroundColor = Color.Hex("#7EC8F0") });
        Camera.main = cam;

        // Ground strip along the bottom of the view.
        var ground = MakeSprite("ground", Disc(4, 4, Color.Hex("#6BBF59"), corner: 0f), ppu: 4f);
        var groundGo = Spawn(scene, "Ground", ground, new Vector3(0, -4.2f, 0), -10);
        groundGo.GetComponent<SpriteRenderer>()!.size = new Vector2(6f, 1.6f);

        // A ball that slides left and right, a square that turns, a star-coloured disc that pulses.
        var ball = Spawn(scene, "Ball", MakeSprite("ball", Disc(128, 128, Color.Hex("#FF7043"), corner: 1f), ppu: 128f), new Vector3(-1.8f, -2.8f, 0), 2);
        Tweens.MoveX(ball.transform, 1.8f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);

        var box = Spawn(scene, "Box", MakeSprite("box", Disc(128, 128, Color.Hex("#5C6BC0"), corner: 0.25f), ppu: 128f), new Vector3(-1.2f, 1.2f, 0), 1);
        box.transform.localScale = new Vector3(1.1f, 1.1f, 1);
        Tweens.RotateZ(box.transform, 360f, 3f).SetEase(Ease.Linear).SetLoops(-1);

        var sun = Spawn(scene, "Sun", MakeSprite("sun", Disc(128, 128, Color.Hex("#FFD54F"), corner: 1f), ppu: 128f), new Vector3(1.6f, 1.9f, 0), 0);
        Tweens.Scale(sun.transform, 1.25f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);

        // A sprite in front of the box, by sorting order, to show the drawing order.
        var tag = Spawn(scene, "Marker", MakeSprite("marker", Disc(64, 64, Color.Hex("#EC407A"), corner: 1f), ppu: 128f), new Vector3(-0.8f, 0.8f, 0), 5);
        Tweens.MoveY(tag.transform, 1.6f, 1.2f).SetEase(Ease.InOutQuad).SetLoops(-1, yoyo: true);

        BuildInterface(scene);
    }

    private static void BuildInterface(Scene scene)
    {
        var canvasGo = new GameObject("Canvas", scene);
        canvasGo.AddComponent(new Canvas());
        UIRect.Of(canvasGo);

        var title = Child(canvasGo, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(900, 160));
        title.AddComponent(new UILabel { text = "Mindora", fontSize = 110, color = Color.white, raycastTarget = false });

        var subtitle = Child(canvasGo, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(860, 130));
        subtitle.AddComponent(new UILabel { text = "Sprites moving by tweens, and a button that counts its taps.", fontSize = 44, color = Color.Hex("#1A237E"), raycastTarget = false, alignment = TextAlignment.UpperLeft });

        var panel = Child(canvasGo, "Panel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(760, 330));
        panel.AddComponent(new UIImage { color = new Color(1, 1, 1, 0.85f), sprite = Rounded("panel"), type = ImageType.Sliced });

        var counter = Child(panel, "Counter", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(700, 100));
        CounterLabel = counter.AddComponent(new UILabel { text = "Clicks: 0", fontSize = 64, color = Color.Hex("#37474F"), raycastTarget = false });

        var buttonGo = Child(panel, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(520, 140));
        buttonGo.AddComponent(new UIImage { color = Color.Hex("#43A047"), sprite = Rounded("button"), type = ImageType.Sliced });
        Button = buttonGo.AddComponent(new UIButton());
        var caption = Child(buttonGo, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        caption.AddComponent(new UILabel { text = "Tap me", fontSize = 64, color = Color.white, raycastTarget = false });
        Button.onClick.AddListener(() =>
        {
            Clicks++;
            CounterLabel!.text = "Clicks: " + Clicks;
        });

        // A ring that fills around, to show the radial fill.
        var ring = Child(canvasGo, "Timer", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-110, -110), new Vector2(140, 140));
        var fill = ring.AddComponent(new UIImage { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = FillOrigin.RadialTop, color = Color.Hex("#FFCA28"), sprite = Round("ring") });
        Tweens.Value(0f, 1f, 2.5f, v => fill.fillAmount = v, ring).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.scene);
        go.transform.SetParent(parent.transform, false);
        var r = UIRect.Of(go);
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.anchoredPosition = pos; r.sizeDelta = size;
        return go;
    }

    private static GameObject Spawn(Scene scene, string name, Sprite sprite, Vector3 pos, int order)
    {
        var go = new GameObject(name, scene);
        go.transform.position = pos;
        go.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = order });
        return go;
    }

    private static Sprite MakeSprite(string name, byte[] px, float ppu)
    {
        int side = (int)MathF.Sqrt(px.Length / 4);
        return Engine.Sprite.FromRgba(px, side, side, ppu, name);
    }

    private static Sprite Rounded(string name)
    {
        var s = Engine.Sprite.FromRgba(Disc(128, 128, Color.white, 0.5f), 128, 128, 100f, name);
        s.border = new Vector4(40, 40, 40, 40);
        return s;
    }
    private static Sprite Round(string name) => Engine.Sprite.FromRgba(Disc(128, 128, Color.white, 1f), 128, 128, 100f, name);

    /// <summary>A square picture with rounded corners (<paramref name="corner"/> 1 makes a disc), anti-aliased edges.</summary>
    private static byte[] Disc(int w, int h, Color c, float corner)
    {
        var px = new byte[w * h * 4];
        float half = w / 2f, radius = MathF.Max(0.5f, corner * half);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - radius), 0);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - radius), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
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
