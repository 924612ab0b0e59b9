using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

/// <summary>
/// The loading scene's controller: an animated "LOADING" caption, and a progress bar that follows the
/// main scene's background load and always ends full, so the scene shows for at least about 2.4 s.
/// </summary>
public sealed class GameLoader : Component
{
    public static readonly string[] CaptionCycle = { "LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING..", "LOADING." };

    public UILabel? text;
    public UIImage? loadingBar;
    /// <summary>The scene loaded behind this one.</summary>
    public string sceneName = MainScene.Name;
    public float captionStep = 0.15f;
    [NonSerializedState] public float timer;
    [NonSerializedState] public SceneLoad? operation;

    public override void Start()
    {
        StartCoroutine(Caption());
        LoadScene();
    }

    public void LoadScene() => StartCoroutine(Loading());

    private IEnumerator Caption()
    {
        while (enabled)
        {
            foreach (var c in CaptionCycle)
            {
                if (text != null) text.text = c;
                yield return new WaitForSeconds(captionStep);
            }
        }
    }

    private void Bar(float v) { if (loadingBar != null) loadingBar.fillAmount = Math.Clamp(v, 0f, 1f); }

    private IEnumerator Loading()
    {
        yield return new WaitForSeconds(0.1f);
        if (!SceneManager.IsRegistered(sceneName))
        {
            MyDebug.Error($"The scene '{sceneName}' is not registered; the loading screen stays.");
            yield break;
        }
        var op = operation = SceneManager.LoadSceneAsync(sceneName);
        op.allowSceneActivation = false;
        Bar(0f);
        timer = 0f;
        while (op.progress < 0.9f)
        {
            Bar(op.progress);
            timer += Time.deltaTime;
            yield return null;
        }
        float t = 2f - timer;
        timer = 0f;
        while (timer < t)
        {
            // The bar never moves back: a load that got far in its first phase waits for the fill to catch up.
            Bar(MathF.Max(loadingBar?.fillAmount ?? 0f, 0.45f + 0.55f * timer / t));
            timer += Time.deltaTime;
            yield return null;
        }
        Bar(1f);
        yield return new WaitForSeconds(0.3f);
        op.allowSceneActivation = true;
    }
}

/// <summary>The loading scene: the game's name, a thinking brain, the caption and the bar.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera", scene);
        camGo.transform.position = new Vector3(0, 0, -10);
        Camera.main = camGo.AddComponent(new Camera { backgroundColor = ScreenArt.C(VisualStyle.Background) });

        var canvas = new GameObject("Canvas", scene);
        canvas.AddComponent(new Canvas());
        Background(canvas);

        Label(canvas, "Title", Center, new Vector2(0, 470), new Vector2(960, 200), "Mindora", 140, TitleColor, title: true,
            outline: 6, outlineColor: Color.white);
        var brain = Icon(canvas, "Brain", "brain", Center, new Vector2(0, 80), 420);
        var bob = brain.gameObject.AddComponent(new Animator { defaultClip = "bob", unscaledTime = true });
        bob.clips.Add(new AnimClip { name = "bob", length = 1.6f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 1f), (0.8f, 1.06f), (1.6f, 1f))
            .Track(AnimProperty.LocalAngle, Ease.InOutSine, (0f, -4f), (0.8f, 4f), (1.6f, -4f)));
        var spark = Icon(canvas, "Spark", "sparkles", Center, new Vector2(210, 280), 130);
        _ = spark;

        var caption = Label(canvas, "Caption", Center, new Vector2(0, -300), new Vector2(700, 110), "LOADING", 68, TitleColor, title: true,
            align: TextAlignment.MiddleLeft, wrap: false);
        // The caption grows dots to the right without moving: its box starts where "LOADING" does when centred.
        caption.rectTransform.anchoredPosition = new Vector2(130, -300);

        var track = Node(canvas, "BarTrack", Center, new Vector2(0, -440), new Vector2(760, 64));
        Image(track, ScreenArt.Card(VisualStyle.PanelFillBottom, VisualStyle.PanelBorder, radius: 32, borderWidth: 4), Color.white, sliced: true);
        var fill = Fill(track, "Fill", 10, 10, 10, 10);
        var bar = Image(fill, BarSprite(740, 44), Color.white);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0f;

        var loader = canvas.AddComponent(new GameLoader { text = caption, loadingBar = bar });
        _ = loader;
    }

    private static Sprite BarSprite(int w, int h)
    {
        var shape = ShapeArt.RoundedRect(new ShapeStyle { Fill = VisualStyle.Primary.Lighter(0.25f), FillBottom = VisualStyle.Primary, CornerRadius = h / 2f }, w, h);
        var img = shape.Image;
        return Sprite.FromRgba(img.Pixels, img.Width, img.Height, Sprite.ReferencePixelsPerUnit, "loading-bar");
    }
}

/// <summary>Registers the game's scenes and the screenshot states with the shell.</summary>
public static class ScreenScenes
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Shell.GameScenes.Builders[LoadingScene.Name] = LoadingScene.Build;
        Shell.GameScenes.StagedBuilders[MainScene.Name] = BuildMainInStages;
        ScreenshotStates.Register();
    }

    /// <summary>
    /// The main scene of a run, a piece at a time (the loading screen builds it behind itself; loaded
    /// at once, the pieces run one after another): the game's components known to content, the stored
    /// language, and the panels laid out by <see cref="ScreenLayout.BuildInStages"/>. What needs no
    /// scene is read on workers first: the component types levels may name, the stored language's
    /// texts, the sound table and the event writer. (Headless level checks build the main scene
    /// themselves, with whatever panels they choose.)
    /// </summary>
    public static IEnumerable<object?> BuildMainInStages(Scene scene)
    {
        yield return Task.Run(() =>
        {
            var sounds = Services.SoundManager.PreloadDefaultBank();
            Shell.GameContent.ScanComponents();
            if (Services.Localization.CurrentLanguage == null) Services.Localization.Preload(Services.Localization.StoredLanguage);
            Services.AnalyticsManager.WarmUp();
            sounds.GetAwaiter().GetResult();
        });

        Shell.GameContent.Prepare();
        if (Services.Localization.CurrentLanguage == null) Services.Localization.SwitchToStoredLanguage();
        yield return null;

        foreach (var stage in MainScene.BuildInStages(scene, ScreenLayout.BuildInStages)) yield return stage;
    }
}
