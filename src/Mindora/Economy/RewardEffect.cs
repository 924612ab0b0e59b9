using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Economy;

/// <summary>
/// The fly-in of a reward: coins (or hint icons) burst out around where the reward was won and fly
/// along a curve into a counter, with a sound as each one lands. Purely visual: whoever pays adds the
/// coins or hints to the profile separately. It runs in real time, so it also plays over a paused game.
/// Positions are reference pixels of the screen (x right, y up).
/// </summary>
public sealed class RewardEffect : Component
{
    public static RewardEffect? Instance { get; private set; }

    /// <summary>Reference pixels in one world unit (the camera shows 10 units of the 1920-pixel height).</summary>
    public const float Unit = 192f;

    /// <summary>The container of the pooled icons (the effect object's first child).</summary>
    [NonSerializedState] public GameObject? holderCoin;
    /// <summary>The icon template (the effect object's second child).</summary>
    [NonSerializedState] public GameObject? coinTemplate;
    [NonSerializedState] public readonly List<Transform> listCoinTransform = new();
    [NonSerializedState] public readonly List<UIImage> listImg = new();
    /// <summary>The counters the icons fly to: 0 the hint counter, 1 the skin shop's coin counter, 2 the coin shop's.</summary>
    public List<UIRect?> targets = new();
    /// <summary>The icon pictures: 0 the light bulb of a hint, 1 a coin.</summary>
    public List<Sprite?> sprites = new();
    [NonSerializedState] public bool isActive;
    /// <summary>Icons that reached their counter (tests and the log).</summary>
    [NonSerializedState] public int arrived;

    private readonly List<Routine> _running = new();

    public override void Awake()
    {
        Instance = this;
        if (transform.childCount > 0) holderCoin = transform.GetChild(0).gameObject;
        if (transform.childCount > 1) coinTemplate = transform.GetChild(1).gameObject;
        if (holderCoin == null) return;
        for (int i = 0; i < holderCoin.transform.childCount; i++)
        {
            var c = holderCoin.transform.GetChild(i);
            listCoinTransform.Add(c);
            listImg.Add(c.gameObject.GetComponent<UIImage>()!);
        }
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Screen centre of an element in reference pixels.</summary>
    public static Vector2 ScreenPoint(Component c) => c.GetComponent<UIRect>()?.screenCenter ?? Vector2.Zero;

    /// <summary>
    /// Plays the effect: <paramref name="amount"/> icons from <paramref name="from"/> to target
    /// <paramref name="target"/>. Ignored while another effect is bursting.
    /// </summary>
    public void SetUp(int amount, Vector2 from, bool quick, int target, float delay, int sprite, bool isOldFly)
    {
        if (isActive) return;
        isActive = true;
        Clean();
        _running.Add(StartCoroutine(isOldFly ? Classic(amount, from, quick, target, delay, sprite) : Burst(amount, from, target, delay, sprite)));
    }

    /// <summary>Stops every running routine and hides every pooled icon.</summary>
    public void Clean()
    {
        foreach (var r in _running) StopCoroutine(r);
        _running.Clear();
        foreach (var t in listCoinTransform) t.gameObject.SetActive(false);
    }

    /// <summary>Pooled icon <paramref name="i"/>, growing the pool from the template as needed.</summary>
    public Transform Get(int i)
    {
        while (listCoinTransform.Count <= i)
        {
            var go = coinTemplate != null ? GameObject.Instantiate(coinTemplate, holderCoin!.transform) : NewIcon();
            go.name = "Coin" + listCoinTransform.Count;
            go.SetActive(false);
            listCoinTransform.Add(go.transform);
            listImg.Add(go.GetComponent<UIImage>()!);
        }
        return listCoinTransform[i];
    }

    private GameObject NewIcon()
    {
        var go = new GameObject("Coin", gameObject.scene);
        go.transform.SetParent(holderCoin!.transform, false);
        var r = UIRect.Of(go);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.sizeDelta = new Vector2(84, 84);
        go.AddComponent(new UIImage { raycastTarget = false, preserveAspect = true });
        return go;
    }

    /// <summary>The quadratic Bézier point (1 − t)²·a + 2(1 − t)t·b + t²·o.</summary>
    public static Vector2 CalculatePoint(float t, Vector2 a, Vector2 b, Vector2 o)
    {
        float u = 1 - t;
        return u * u * a + 2 * u * t * b + t * t * o;
    }

    /// <summary>Makes the counter <paramref name="r"/> target <paramref name="index"/> (the screen showing it calls this).</summary>
    public void SetTarget(int index, UIRect? r)
    {
        while (targets.Count <= index) targets.Add(null);
        targets[index] = r;
    }

    /// <summary>Where target <paramref name="index"/> is on screen now (the top of the screen when it is not laid out).</summary>
    public Vector2 TargetPoint(int index)
    {
        var r = index >= 0 && index < targets.Count ? targets[index] : null;
        if (r == null || r.IsDestroyed) return new Vector2(Screen.width * 0.5f, Screen.height - 60);
        return r.screenCenter;
    }

    private static Vector2 Pos(Transform t) => UIRect.Of(t.gameObject).anchoredPosition;
    private static void Place(Transform t, Vector2 p) => UIRect.Of(t.gameObject).anchoredPosition = p;

    private static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private void Picture(int i, int sprite)
    {
        var img = listImg[i];
        if (img != null && sprite >= 0 && sprite < sprites.Count) img.sprite = sprites[sprite];
    }

    private IEnumerator Burst(int amount, Vector2 from, int target, float delay, int sprite)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        MyDebug.Log("COIN: " + from + " " + TargetPoint(target));
        for (int i = 0; i < amount; i++)
        {
            var c = Get(i);
            Picture(i, sprite);
            PopOut(c, from);
            yield return new WaitForSecondsRealtime(SharedRandom.Range(0f, 0.02f));
        }
        yield return new WaitForSecondsRealtime(0.4f);
        for (int i = 0; i < amount; i++)
        {
            _running.Add(StartCoroutine(Fly(listCoinTransform[i], target, 3.7f, 4f, true)));
            yield return new WaitForSecondsRealtime(SharedRandom.Range(0f, 0.02f));
        }
        isActive = false;
    }

    private static void PopOut(Transform c, Vector2 from)
    {
        c.gameObject.SetActive(true);
        Place(c, from);
        c.localScale = new Vector3(0, 0, 1);
        var to = from + 2f * Unit * InsideUnitCircle();
        var r = UIRect.Of(c.gameObject);
        UITweens.MoveAnchored(r, to, 0.3f).SetUpdate(true);
        Tweens.Scale(c, 1f, 0.3f).SetUpdate(true);
    }

    private IEnumerator Fly(Transform c, int target, float minSpeed, float maxSpeed, bool resetScale)
    {
        Tweens.Kill(c.gameObject);
        var start = Pos(c);
        var end = TargetPoint(target);
        var control = new Vector2(SharedRandom.Range(Math.Min(start.X, end.X), Math.Max(start.X, end.X)),
            SharedRandom.Range(Math.Min(start.Y, end.Y - Unit), Math.Max(start.Y, end.Y - Unit)));
        float speed = SharedRandom.Range(minSpeed, maxSpeed);
        float t = 0;
        while (t < 1)
        {
            Place(c, CalculatePoint(t, start, control, TargetPoint(target)));
            yield return null;
            float dt = Time.unscaledDeltaTime;
            t += dt * speed;
            speed += dt;
        }
        Place(c, TargetPoint(target));
        Arrive();
        while (c.localScale.X > 0)
        {
            float s = Math.Max(0, c.localScale.X - 0.5f);
            c.localScale = new Vector3(s, s, 1);
            yield return null;
        }
        c.gameObject.SetActive(false);
        if (resetScale) c.localScale = Vector3.One;
    }

    private void Arrive()
    {
        arrived++;
        var sm = SoundManager.Instance;
        sm?.PlaySFX(sm.soundBank?.GetCoinClip(), 0.5f, 0f);
    }

    private IEnumerator Classic(int amount, Vector2 from, bool quick, int target, float delay, int sprite)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        float gap = (quick ? 0.3f : 0.9f) / Math.Max(1, amount);
        MyDebug.Log("COIN: " + from + " " + TargetPoint(target));
        for (int i = 0; i < amount; i++)
        {
            var c = Get(i);
            Picture(i, sprite);
            _running.Add(StartCoroutine(ClassicFlight(c, from, target)));
            yield return new WaitForSecondsRealtime(gap);
        }
        isActive = false;
    }

    private IEnumerator ClassicFlight(Transform c, Vector2 from, int target)
    {
        c.gameObject.SetActive(true);
        Place(c, from + 0.1f * Unit * InsideUnitCircle());
        c.localScale = new Vector3(0, 0, 1);
        while (c.localScale.X < 1)
        {
            float s = Math.Min(1, c.localScale.X + 0.14f);
            c.localScale = new Vector3(s, s, 1);
            yield return null;
        }
        yield return new WaitForSecondsRealtime(0.02f);
        yield return Fly(c, target, 1.7f, 2f, false);
    }
}
