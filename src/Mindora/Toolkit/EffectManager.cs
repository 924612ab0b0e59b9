using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Toolkit;

/// <summary>
/// The pools of shared effects (four copies of each template, more when all are busy), the win
/// fireworks, and a pulse value that screens read to blink in step.
/// </summary>
public class EffectManager : Component
{
    /// <summary>The effect types of the main scene's template array.</summary>
    public const int SMOKE = 0, PUFF = 1, FIRE = 2, EXPLOSION = 3, EXPLOSION_SMOKE = 4;
    public const int POOL_SIZE = 4;
    private const float PULSE_STEP = 0.15707964f;

    public static EffectManager? Instance { get; private set; }

    /// <summary>The effect templates; the index is the effect type.</summary>
    public EffectAbstract[] effects = Array.Empty<EffectAbstract>();
    /// <summary>The win screen's fireworks.</summary>
    public ParticleSystem[] fireworks = Array.Empty<ParticleSystem>();
    /// <summary>The in-game result fireworks, shown and hidden with them.</summary>
    public ParticleSystem[] fireworks2 = Array.Empty<ParticleSystem>();
    public GameObject? firework;

    /// <summary>One pool per effect type.</summary>
    [NonSerializedState] public List<List<EffectAbstract>> list = new();
    [NonSerializedState] public float a;
    [NonSerializedState] public float sinValue;
    private bool _built;

    public override void Awake() { if (Instance == null || Instance.IsDestroyed) Instance = this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        Init();
    }

    /// <summary>Builds the pools: four sleeping copies of every template under the manager.</summary>
    public void Init()
    {
        if (_built) return;
        _built = true;
        list = new List<List<EffectAbstract>>(effects.Length);
        for (int t = 0; t < effects.Length; t++)
        {
            var pool = new List<EffectAbstract>(POOL_SIZE);
            if (effects[t] != null)
                for (int i = 0; i < POOL_SIZE; i++) pool.Add(MakeCopy(t));
            list.Add(pool);
        }
    }

    private EffectAbstract MakeCopy(int type)
    {
        var copy = Instantiate(effects[type].gameObject, transform);
        copy.name = effects[type].gameObject.name + " " + type;
        copy.SetActive(false);
        return copy.GetComponent<EffectAbstract>()!;
    }

    /// <summary>A free effect of the type (the pool grows when all of them are busy); null for an unknown type.</summary>
    public EffectAbstract? Get(int type)
    {
        if (!_built) Init();
        if (type < 0 || type >= list.Count || effects[type] == null)
        {
            MyDebug.Log("No effect of type " + type);
            return null;
        }
        var pool = list[type];
        foreach (var e in pool)
            if (!e.IsDestroyed && !e.isUsing) return e;
        var more = MakeCopy(type);
        pool.Add(more);
        return more;
    }

    public override void Update()
    {
        sinValue = MathF.Sin(a);
        a += PULSE_STEP;
        if (a >= MathF.PI * 2f) a = 0f;
    }

    /// <summary>The shared pulse, −1 to 1, a full swing every 40 frames.</summary>
    public float GetSinValue() => sinValue;

    /// <summary>Plays the win screen's fireworks.</summary>
    [ContentCallable]
    public void PlayFireWork()
    {
        foreach (var f in fireworks) if (f != null && !f.IsDestroyed) f.Play();
    }

    /// <summary>Plays the firework sound and shows and plays the in-game result fireworks.</summary>
    [ContentCallable]
    public void PlayFireWork2()
    {
        SoundManager.Instance?.PlaySFX(SFX.firework, 1f, 0f);
        foreach (var f in fireworks2)
        {
            if (f == null || f.IsDestroyed) continue;
            f.gameObject.SetActive(true);
            f.Play();
        }
    }

    /// <summary>Ends every win effect at once, the sparks already in the air included: a level starts
    /// with nothing of the previous win alive.</summary>
    [ContentCallable]
    public void ClearWinEffects()
    {
        foreach (var f in fireworks) if (f != null && !f.IsDestroyed) f.Stop(true, clear: true);
        foreach (var f in fireworks2)
        {
            if (f == null || f.IsDestroyed) continue;
            f.Stop(true, clear: true);
            f.gameObject.SetActive(false);
        }
    }

    /// <summary>Hides the in-game result fireworks.</summary>
    [ContentCallable]
    public void StopFireWork2()
    {
        foreach (var f in fireworks2) if (f != null && !f.IsDestroyed) f.gameObject.SetActive(false);
    }
}

/// <summary>
/// The camera rig: fits the view to the screen's shape, shakes the cameras, zooms onto a point and
/// back, and returns to rest.
/// </summary>
public class CameraShake : Component
{
    public static CameraShake? Instance { get; private set; }

    /// <summary>The rig's cameras (the first is the reference).</summary>
    public GameObject[] cams = Array.Empty<GameObject>();
    /// <summary>The rig root, moved when zooming.</summary>
    [NonSerializedState] public Transform? _transform;
    [NonSerializedState] public Camera[] cameras = Array.Empty<Camera>();
    [NonSerializedState] public float shakeTimer;
    [NonSerializedState] public float shakePower;
    [NonSerializedState] public Vector3 defaultPos;
    [NonSerializedState] public Camera? cameraMain;
    [NonSerializedState] public float defaultSize = 5f;
    private bool _ready;

    public override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        Prepare();
        SetSize();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private void Prepare()
    {
        if (_ready) return;
        _ready = true;
        _transform = transform;
        var found = new List<Camera>();
        foreach (var c in cams)
        {
            var cam = c?.GetComponent<Camera>();
            if (cam != null) found.Add(cam);
        }
        cameras = found.ToArray();
        defaultPos = cams.Length > 0 && cams[0] != null ? cams[0].transform.localPosition : Vector3.Zero;
        cameraMain = Camera.main ?? (cameras.Length > 0 ? cameras[0] : null);
    }

    /// <summary>The view's half-height for a screen of aspect ratio width / height, with its label.</summary>
    public static (float size, string label) SizeFor(float aspect)
    {
        if (aspect <= 0.451f) return (6.4f, "9:20");
        if (aspect <= 0.474f) return (6.2f, "9:19");
        if (aspect <= 0.5f) return (5.7f, "9:18");
        if (aspect <= 0.563f) return (5.0f, "9:16");
        return (6.0f, "3:4");
    }

    /// <summary>Picks the view size for the main camera's aspect ratio; it takes effect at the next <see cref="Restore"/>.</summary>
    public void SetSize() => SetSize(cameraMain?.aspect ?? (float)Screen.width / Screen.height);

    public void SetSize(float aspect)
    {
        var (size, label) = SizeFor(aspect);
        MyDebug.Log("aspect " + aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MyDebug.Log(label);
        defaultSize = size;
    }

    /// <summary>Stops zooming, puts the rig at the origin and every camera at the fitted size.</summary>
    [ContentCallable]
    public void Restore()
    {
        Prepare();
        StopAllCoroutines();
        transform.localPosition = Vector3.Zero;
        foreach (var c in cameras) if (c != null) c.orthographicSize = defaultSize;
    }

    /// <summary>Shakes the cameras by up to <paramref name="power"/> units for <paramref name="seconds"/>.</summary>
    public void Shake(float power, float seconds)
    {
        shakePower = power;
        shakeTimer = seconds;
    }

    public bool isShaking() => shakeTimer > 0f;

    public override void Update() => ShakeScreen();

    /// <summary>One frame of shaking, or of settling back to rest once the shake is over.</summary>
    public void ShakeScreen()
    {
        if (cams.Length == 0) return;
        if (shakeTimer >= 0f)
        {
            var p = RandomInUnitSphere();
            foreach (var c in cams)
            {
                if (c == null) continue;
                var lp = c.transform.localPosition;
                c.transform.localPosition = new Vector3(lp.X + p.X * shakePower, lp.Y + p.Y * shakePower, lp.Z);
            }
            shakeTimer -= Time.deltaTime;
        }
        else if (cams[0] != null && cams[0].transform.localPosition.X != 0f)
        {
            foreach (var c in cams)
                if (c != null) c.transform.localPosition = Vector3.Lerp(c.transform.localPosition, defaultPos, 0.5f);
        }
    }

    private static Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>Glides the rig onto <paramref name="point"/> while the view shrinks to <paramref name="size"/>.</summary>
    public void ZoomIn(Vector3 point, float size)
    {
        Prepare();
        if (cameras.Length == 0) return;
        defaultSize = cameras[0].orthographicSize;
        StartCoroutine(ZoomingIn(point, size));
    }

    private IEnumerator ZoomingIn(Vector3 p, float size)
    {
        while (true)
        {
            var root = transform.localPosition;
            if (cameras[0].orthographicSize <= size && Vector3.Distance(root, p) <= 0.03f)
            {
                transform.localPosition = p;
                yield break;
            }
            transform.localPosition = p + (root - p) * 0.85f;
            if (cameras[0].orthographicSize > size)
                foreach (var c in cameras) c.orthographicSize -= 1.5f * Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Glides the rig back to the origin while the view grows back to its size.</summary>
    [ContentCallable]
    public void ZoomOut()
    {
        Prepare();
        if (cameras.Length == 0) return;
        StartCoroutine(ZoomingOut());
    }

    private IEnumerator ZoomingOut()
    {
        while (true)
        {
            var root = transform.localPosition;
            if (cameras[0].orthographicSize >= defaultSize && root.Length() <= 0.03f)
            {
                transform.localPosition = Vector3.Zero;
                foreach (var c in cameras) c.orthographicSize = defaultSize;
                yield break;
            }
            transform.localPosition = root * 0.9f;
            if (cameras[0].orthographicSize < defaultSize)
                foreach (var c in cameras) c.orthographicSize += 2f * Time.deltaTime;
            yield return null;
        }
    }
}
