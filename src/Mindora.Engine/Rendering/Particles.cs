using System.Numerics;

namespace Mindora.Engine;

/// <summary>Where particles live once emitted: moving with the emitter (local) or left behind in the world.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>Where new particles appear.</summary>
public enum ParticleShapeType
{
    /// <summary>At the emitter's position.</summary>
    Point,
    /// <summary>Inside a disc (or on its rim with <see cref="ParticleSystem.radiusThickness"/> 0), flying outwards.</summary>
    Circle,
    /// <summary>On the opaque pixels of <see cref="ParticleSystem.shapeSprite"/>.</summary>
    Sprite,
    /// <summary>Inside a box of <see cref="ParticleSystem.boxSize"/> centred on the emitter.</summary>
    Box,
}

/// <summary>Ready-made looks, applied when the system wakes (they replace the other settings).</summary>
public enum ParticlePreset { None, Fireworks, Smoke, Confetti, Sparkle }

/// <summary>A number drawn uniformly between two bounds (content: <c>[min, max]</c>).</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public MinMax(float value) { min = value; max = value; }
    public readonly float Pick(Random rng) => min == max ? min : min + (float)rng.NextDouble() * (max - min);
    public override readonly string ToString() => FormattableString.Invariant($"[{min}, {max}]");
}

/// <summary>A number of particles emitted at once at a time of the cycle, repeated <see cref="cycles"/> times.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
    public int cycles = 1;
    public float interval = 0.5f;
    /// <summary>The chance that a cycle emits at all.</summary>
    public float probability = 1f;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.5f) { this.time = time; this.count = count; this.cycles = cycles; this.interval = interval; }
}

/// <summary>A colour at a point of a particle's life (0 born, 1 gone).</summary>
public struct GradientKey
{
    public float time;
    public Color color;
    public GradientKey(float time, Color color) { this.time = time; this.color = color; }
}

/// <summary>Colours along a particle's life, blended between keys in time order.</summary>
public sealed class Gradient
{
    public List<GradientKey> keys = new();

    public Gradient() { }
    public Gradient(params GradientKey[] keys) => this.keys.AddRange(keys);

    /// <summary>Fades a colour's alpha along the keys (times and alphas in pairs), keeping it white.</summary>
    public static Gradient Alpha(params (float t, float a)[] points)
    {
        var g = new Gradient();
        foreach (var (t, a) in points) g.keys.Add(new GradientKey(t, new Color(1, 1, 1, a)));
        return g;
    }

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Count == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Count; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0 ? 1f : (t - k[i - 1].time) / span);
            }
        }
        return k[^1].color;
    }
}

/// <summary>A point of a curve (content: <c>[time, value]</c>).</summary>
public struct CurveKey
{
    public float time, value;
    public CurveKey(float time, float value) { this.time = time; this.value = value; }
}

/// <summary>A value along a particle's life, straight lines between keys.</summary>
public sealed class Curve
{
    public List<CurveKey> keys = new();

    public Curve() { }
    public Curve(params (float t, float v)[] points) { foreach (var (t, v) in points) keys.Add(new CurveKey(t, v)); }

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Count == 0) return 1f;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Count; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * (span <= 0 ? 1f : (t - k[i - 1].time) / span);
            }
        }
        return k[^1].value;
    }
}

/// <summary>
/// A particle effect: particles emitted at a rate and in bursts from a point, a disc, a box or a
/// sprite's shape, moved by speed, gravity and drag, coloured and sized over their life, and drawn
/// as one batch of quads (optionally stretched along their motion, which draws sparks with trails).
/// Particles live in a fixed pool made when the system wakes, so a running effect makes no garbage.
/// Playing and stopping reach the systems on child objects too, so one effect may be built of
/// several systems; a system can also feed another with the particles that die (a firework's shell
/// bursting into sparks, sparks crackling).
/// </summary>
public sealed class ParticleSystem : Component, IRenderable
{
    // ---- settings (content sets these by name) ----------------------------------------------

    /// <summary>A ready-made look applied when the system wakes; it replaces the settings below.</summary>
    public ParticlePreset preset;
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    /// <summary>The pool size: no more particles than this live at once.</summary>
    public int maxParticles = 300;

    public MinMax startLifetime = new(1f, 1.5f);
    public MinMax startSpeed = new(1f, 2f);
    public MinMax startSize = new(0.2f, 0.3f);
    /// <summary>Degrees.</summary>
    public MinMax startRotation = new(0f);
    /// <summary>Degrees per second.</summary>
    public MinMax angularVelocity = new(0f);
    public Color startColor = Color.white;
    /// <summary>When not empty, each particle takes one of these (instead of <see cref="startColor"/>).</summary>
    public List<Color> startColors = new();

    /// <summary>World units per second squared.</summary>
    public Vector2 gravity;
    /// <summary>The fraction of speed lost per second.</summary>
    public float drag;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();

    public ParticleShapeType shape = ParticleShapeType.Point;
    public float radius = 0.5f;
    /// <summary>1 fills the disc, 0 emits on its rim only.</summary>
    public float radiusThickness = 1f;
    public Vector2 boxSize = new(1f, 1f);
    /// <summary>The direction particles fly in, degrees (90 is up); a disc throws them outwards instead.</summary>
    public float directionAngle = 90f;
    /// <summary>The spread around <see cref="directionAngle"/>, degrees (360 is every direction).</summary>
    public float arc = 360f;
    /// <summary>The sprite whose opaque pixels particles appear on (<see cref="ParticleShapeType.Sprite"/>).</summary>
    public SpriteRenderer? shapeSprite;

    /// <summary>The picture of each particle; a soft dot when neither this nor <see cref="spritePath"/> is set.</summary>
    public Sprite? sprite;
    /// <summary>A content path for the particle picture ("art/emoji/star"), loaded when the system wakes.</summary>
    [ContentPath] public string spritePath = "";

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public Gradient? colorOverLifetime;
    public Curve? sizeOverLifetime;
    /// <summary>Stretches each particle along its motion by this many seconds of travel (0: square particles).</summary>
    public float stretch;
    /// <summary>The chance that a particle is hidden in a frame (a crackle's flicker).</summary>
    public float flicker;

    /// <summary>Receives particles at the places where this system's particles die.</summary>
    public ParticleSystem? subEmitOnDeath;
    public int subEmitCount = 10;
    public float subEmitProbability = 1f;
    /// <summary>The particles of <see cref="subEmitOnDeath"/> take the colour of the one that died.</summary>
    public bool inheritColor;

    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;
    /// <summary>Draws after the interface, over every panel, instead of among the sprites.</summary>
    public bool drawOverInterface;
    public bool useUnscaledTime;
    /// <summary>0 gives every system its own random sequence; any other value repeats the same one.</summary>
    public int randomSeed;

    // ---- state -------------------------------------------------------------------------------

    private struct Particle
    {
        public Vector2 pos, vel;
        public float age, life, size, rot, spin;
        public Color color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private Vertex2D[] _vertices = Array.Empty<Vertex2D>();
    private int[] _burstFired = Array.Empty<int>();
    private Random _rng = new(1);
    private float _time, _rateAccumulator;
    private bool _emitting, _playing, _built;
    private static int _seedCounter = 1;

    /// <summary>Particles alive now.</summary>
    public int particleCount => _count;

    /// <summary>True while the system emits or still has particles alive.</summary>
    public bool isPlaying => _playing && (_emitting || _count > 0);
    public bool isEmitting => _emitting;
    public bool isStopped => !isPlaying;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>How many times the pool has been (re)made; a steady effect keeps this at 1.</summary>
    public int PoolAllocations { get; private set; }

    public bool IsVisible => _count > 0 && isActiveAndEnabled && (!drawOverInterface || _overlayDrawing);
    private bool _overlayDrawing, _inOverlay;

    private void SyncOverlay()
    {
        bool want = drawOverInterface && isActiveAndEnabled;
        if (want == _inOverlay) return;
        _inOverlay = want;
        if (want) RenderRegistry.RegisterOverlay(_overlayView ??= new OverlayView(this));
        else if (_overlayView != null) RenderRegistry.UnregisterOverlay(_overlayView);
    }

    private OverlayView? _overlayView;

    /// <summary>The system as seen by the pass over the interface.</summary>
    private sealed class OverlayView : IRenderable
    {
        private readonly ParticleSystem _ps;
        public OverlayView(ParticleSystem ps) => _ps = ps;
        public GameObject gameObject => _ps.gameObject;
        public bool IsVisible => _ps._count > 0 && _ps.isActiveAndEnabled;
        public int SortingLayerIndex => _ps.SortingLayerIndex;
        public int SortingOrder => _ps.sortingOrder;
        public void Draw(IDrawSurface surface)
        {
            _ps._overlayDrawing = true;
            try { _ps.Draw(surface); }
            finally { _ps._overlayDrawing = false; }
        }
    }
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    public int SortingOrder => sortingOrder;

    public override void Awake()
    {
        if (preset != ParticlePreset.None) ParticlePresets.Apply(this, preset);
        Build();
    }

    public override void Start()
    {
        if (playOnAwake && !_playing) Play(withChildren: false);
    }

    public override void OnEnable() => SyncOverlay();

    public override void OnDestroy() { _inOverlay = true; drawOverInterface = false; SyncOverlay(); }

    public override void OnDisable()
    {
        if (_inOverlay && _overlayView != null) { RenderRegistry.UnregisterOverlay(_overlayView); _inOverlay = false; }
        // A hidden effect leaves nothing behind to show when it comes back.
        _count = 0;
        _emitting = false;
        _playing = false;
    }

    private void Build()
    {
        if (_built && _particles.Length == Math.Max(1, maxParticles)) return;
        _built = true;
        _rng = new Random(randomSeed != 0 ? randomSeed : Interlocked.Increment(ref _seedCounter) * 7919);
        int n = Math.Max(1, maxParticles);
        var old = _particles;
        _particles = new Particle[n];
        _count = Math.Min(_count, n);
        if (old.Length > 0) Array.Copy(old, _particles, _count);
        _vertices = new Vertex2D[n * 6];
        PoolAllocations++;
    }

    /// <summary>The picture particles are drawn with now.</summary>
    public Sprite EffectiveSprite
    {
        get
        {
            if (sprite == null && !string.IsNullOrEmpty(spritePath)) sprite = Sprite.Load(spritePath);
            return sprite ?? ParticleSprites.SoftDot;
        }
    }

    /// <summary>Starts emitting from the beginning of a cycle (a system already emitting goes on as it is).</summary>
    public void Play(bool withChildren = true)
    {
        Build();
        if (!_emitting)
        {
            _time = 0f;
            _rateAccumulator = 0f;
            if (_burstFired.Length != bursts.Count) _burstFired = new int[bursts.Count];
            else Array.Clear(_burstFired);
            _emitting = true;
        }
        _playing = true;
        if (withChildren) ForChildren(static (ps) => ps.Play(false));
    }

    /// <summary>Stops emitting; the particles alive fly on to the end of their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) { _count = 0; _playing = false; }
        if (withChildren) ForChildren(clear ? static (ps) => ps.Stop(false, true) : static (ps) => ps.Stop(false, false));
    }

    /// <summary>Removes every particle alive.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static (ps) => ps.Clear(false));
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            var comps = ch[i].gameObject._components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ParticleSystem ps && !ps.IsDestroyed)
                {
                    act(ps);
                    ps.ForChildren(act);
                }
        }
    }

    /// <summary>Emits particles at the shape now.</summary>
    public void Emit(int count)
    {
        Build();
        _playing = true;
        for (int i = 0; i < count; i++) Spawn(null, null);
    }

    /// <summary>Emits particles at a world point, optionally all of one colour (a firework shell bursting).</summary>
    public void EmitAt(Vector2 worldPoint, int count, Color? color = null)
    {
        Build();
        _playing = true;
        for (int i = 0; i < count; i++) Spawn(worldPoint, color);
    }

    /// <summary>Emits from the shape of a sprite from now on (smoke rising from an object).</summary>
    public void EmitFromSprite(SpriteRenderer renderer)
    {
        shapeSprite = renderer;
        shape = ParticleShapeType.Sprite;
    }

    public override void Update()
    {
        SyncOverlay();
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f || !_built) return;
        if (_emitting) Emission(dt);
        Simulate(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Emission(float dt)
    {
        float before = _time;
        _time += dt;
        if (emissionRate > 0f)
        {
            _rateAccumulator += emissionRate * dt;
            int n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            for (int i = 0; i < n; i++) Spawn(null, null);
        }
        FireBursts(before, _time);
        float len = MathF.Max(duration, 0.01f);
        if (_time >= len)
        {
            if (loop)
            {
                _time -= len;
                Array.Clear(_burstFired);
                FireBursts(-1f, _time);
            }
            else _emitting = false;
        }
    }

    private void FireBursts(float from, float to)
    {
        if (_burstFired.Length != bursts.Count) { var grown = new int[bursts.Count]; Array.Copy(_burstFired, grown, Math.Min(_burstFired.Length, grown.Length)); _burstFired = grown; }
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.time + _burstFired[b] * burst.interval;
                if (at > to) break;
                _burstFired[b]++;
                if (at < from && from >= 0f) continue; // already past before this frame began (fired earlier)
                if (burst.probability < 1f && _rng.NextDouble() >= burst.probability) continue;
                for (int i = 0; i < burst.count; i++) Spawn(null, null);
            }
        }
    }

    private void Spawn(Vector2? worldPoint, Color? color)
    {
        if (_count >= _particles.Length) return;
        ref var p = ref _particles[_count];
        Vector2 pos, dir;
        float angle = directionAngle + ((float)_rng.NextDouble() - 0.5f) * arc;
        dir = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad));
        if (worldPoint is { } wp)
        {
            pos = simulationSpace == ParticleSimulationSpace.World ? wp : ToLocal(wp);
            if (arc >= 360f) dir = RandomUnit();
        }
        else
        {
            Vector2 local = Vector2.Zero;
            switch (shape)
            {
                case ParticleShapeType.Circle:
                {
                    var u = RandomUnit();
                    float inner = 1f - Math.Clamp(radiusThickness, 0f, 1f);
                    float r = radius * MathF.Sqrt(inner * inner + (1f - inner * inner) * (float)_rng.NextDouble());
                    local = u * r;
                    if (arc >= 360f) dir = u;
                    break;
                }
                case ParticleShapeType.Box:
                    local = new Vector2(((float)_rng.NextDouble() - 0.5f) * boxSize.X, ((float)_rng.NextDouble() - 0.5f) * boxSize.Y);
                    break;
                case ParticleShapeType.Sprite:
                    if (shapeSprite != null && !shapeSprite.IsDestroyed && shapeSprite.sprite != null)
                    {
                        var w = PointOnSprite(shapeSprite);
                        local = simulationSpace == ParticleSimulationSpace.World ? w - Xy(transform.position) : ToLocal(w);
                        if (simulationSpace == ParticleSimulationSpace.World) { pos = w; goto placed; }
                    }
                    break;
            }
            pos = simulationSpace == ParticleSimulationSpace.World ? Xy(transform.TransformPoint(new Vector3(local, 0))) : local;
        }
    placed:
        p.pos = pos;
        p.vel = dir * startSpeed.Pick(_rng);
        p.age = 0f;
        p.life = MathF.Max(0.01f, startLifetime.Pick(_rng));
        p.size = startSize.Pick(_rng);
        p.rot = startRotation.Pick(_rng);
        p.spin = angularVelocity.Pick(_rng);
        p.color = color ?? (startColors.Count > 0 ? startColors[_rng.Next(startColors.Count)] : startColor);
        _count++;
    }

    private Vector2 RandomUnit()
    {
        float a = (float)_rng.NextDouble() * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private Vector2 ToLocal(Vector2 world) => Xy(transform.InverseTransformPoint(new Vector3(world, transform.position.Z)));

    /// <summary>A world point on an opaque pixel of the renderer's sprite (its centre when none is found quickly).</summary>
    private Vector2 PointOnSprite(SpriteRenderer r)
    {
        var s = r.sprite!;
        r.Corners(out var bl, out var br, out _, out var tl);
        var px = s.pixels;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            int x = _rng.Next(s.width), y = _rng.Next(s.height);
            if (px[(y * s.width + x) * 4 + 3] < 128) continue;
            float u = (x + 0.5f) / s.width, v = 1f - (y + 0.5f) / s.height;
            if (r.flipX) u = 1f - u;
            if (r.flipY) v = 1f - v;
            return bl + (br - bl) * u + (tl - bl) * v;
        }
        return (bl + br + tl + (br + tl - bl)) * 0.25f;
    }

    private void Simulate(float dt)
    {
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var sub = subEmitOnDeath != null && !subEmitOnDeath.IsDestroyed && subEmitOnDeath != this ? subEmitOnDeath : null;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                if (sub != null && (subEmitProbability >= 1f || _rng.NextDouble() < subEmitProbability))
                {
                    var at = simulationSpace == ParticleSimulationSpace.World ? p.pos : Xy(transform.TransformPoint(new Vector3(p.pos, 0)));
                    sub.EmitAt(at, subEmitCount, inheritColor ? p.color : null);
                }
                _particles[i] = _particles[--_count];
                continue;
            }
            p.vel = (p.vel + gravity * dt) * keep;
            p.pos += p.vel * dt;
            p.rot += p.spin * dt;
            i++;
        }
    }

    // ---- drawing -------------------------------------------------------------------------------

    public void Draw(IDrawSurface surface)
    {
        if (_count == 0) return;
        var picture = EffectiveSprite;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        float scale = local ? MathF.Abs(transform.lossyScale.X) : 1f;
        int v = 0;
        uint frameSalt = (uint)Time.frameCount * 2654435761u;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.age / p.life;
            if (flicker > 0f && Hash01((uint)i * 40503u ^ frameSalt) < flicker) continue;
            var c = p.color;
            if (colorOverLifetime != null)
            {
                var g = colorOverLifetime.Evaluate(t);
                c = new Color(c.r * g.r, c.g * g.g, c.b * g.b, c.a * g.a);
            }
            if (c.a <= 0.003f) continue;
            float size = p.size * scale * (sizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0f) continue;
            var center = local ? Xy(Vector3.Transform(new Vector3(p.pos, 0), m)) : p.pos;
            Vector2 ax, ay; // half extents along the quad's two sides
            float speed = p.vel.Length();
            if (stretch > 0f && speed > 1e-4f)
            {
                var dir = p.vel / speed;
                if (local) { var d3 = Vector3.TransformNormal(new Vector3(dir, 0), m); dir = Vector2.Normalize(new Vector2(d3.X, d3.Y)); }
                float len = size + speed * scale * stretch;
                ax = dir * (len * 0.5f);
                ay = new Vector2(-dir.Y, dir.X) * (size * 0.5f);
                center -= dir * (speed * scale * stretch * 0.5f); // the head leads, the trail follows
            }
            else
            {
                float a = p.rot * Mathf.Deg2Rad;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                ax = new Vector2(cs, sn) * (size * 0.5f);
                ay = new Vector2(-sn, cs) * (size * 0.5f);
            }
            var bl = center - ax - ay; var br = center + ax - ay; var tr = center + ax + ay; var tl = center - ax + ay;
            _vertices[v++] = new Vertex2D(tl, new Vector2(0, 0), c);
            _vertices[v++] = new Vertex2D(bl, new Vector2(0, 1), c);
            _vertices[v++] = new Vertex2D(br, new Vector2(1, 1), c);
            _vertices[v++] = new Vertex2D(tl, new Vector2(0, 0), c);
            _vertices[v++] = new Vertex2D(br, new Vector2(1, 1), c);
            _vertices[v++] = new Vertex2D(tr, new Vector2(1, 0), c);
        }
        if (v > 0) surface.DrawTriangles(picture, new ReadOnlySpan<Vertex2D>(_vertices, 0, v));
    }

    private static float Hash01(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return (x & 0xFFFFFF) / 16777216f;
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>The world position of every live particle (for checks and tools).</summary>
    public int GetParticlePositions(Span<Vector2> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++)
            into[i] = simulationSpace == ParticleSimulationSpace.World ? _particles[i].pos : Xy(transform.TransformPoint(new Vector3(_particles[i].pos, 0)));
        return n;
    }
}

/// <summary>Particle pictures drawn by code: a soft dot, a hard dot, a four-pointed sparkle and a confetti strip.</summary>
public static class ParticleSprites
{
    private static Sprite? _soft, _dot, _star, _strip;

    public static Sprite SoftDot => _soft ??= Make("particle-soft", 64, 64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return a * a * (3f - 2f * a);
    });

    public static Sprite Dot => _dot ??= Make("particle-dot", 64, 64, (x, y) => Math.Clamp((1f - MathF.Sqrt(x * x + y * y)) * 32f, 0f, 1f));

    public static Sprite Star => _star ??= Make("particle-star", 64, 64, (x, y) =>
    {
        // Two thin crossed spikes over a small glow.
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float spike = MathF.Max(Math.Clamp(1f - ax / 0.12f - ay, 0f, 1f), Math.Clamp(1f - ay / 0.12f - ax, 0f, 1f));
        float glow = Math.Clamp(1f - MathF.Sqrt(x * x + y * y) / 0.45f, 0f, 1f);
        return MathF.Min(1f, spike + glow * glow);
    });

    public static Sprite Strip => _strip ??= Make("particle-strip", 32, 20, (x, y) => 1f);

    private static Sprite Make(string name, int w, int h, Func<float, float, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = (x + 0.5f) / w * 2f - 1f, fy = (y + 0.5f) / h * 2f - 1f;
                int i = (y * w + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255;
                px[i + 3] = Sprite.ToByte(alpha(fx, fy));
            }
        return Sprite.FromRgba(px, w, h, new Vector2(1f, (float)h / w), name);
    }
}

/// <summary>The ready-made effects.</summary>
public static class ParticlePresets
{
    /// <summary>The festive colours of sparks and confetti.</summary>
    public static readonly Color[] Festive =
    {
        Color.Hex("#FF5252"), Color.Hex("#FFD740"), Color.Hex("#69F0AE"), Color.Hex("#40C4FF"),
        Color.Hex("#E040FB"), Color.Hex("#FF9100"), Color.Hex("#FFFFFF"),
    };

    public static void Apply(ParticleSystem ps, ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Fireworks: Fireworks(ps); break;
            case ParticlePreset.Smoke: Smoke(ps); break;
            case ParticlePreset.Confetti: Confetti(ps); break;
            case ParticlePreset.Sparkle: Sparkle(ps); break;
        }
    }

    /// <summary>
    /// Fireworks: shells rise from a strip at the emitter, and each bursts where it dies into a ball
    /// of sparks of its colour that streak, fall and fade; some sparks end in a white crackle. The
    /// sparks and the crackle are two more systems on child objects ("Sparks", "Crackle").
    /// </summary>
    public static void Fireworks(ParticleSystem ps)
    {
        Reset(ps);
        ps.preset = ParticlePreset.None;
        ps.loop = true; ps.duration = 1.2f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 1)); ps.bursts.Add(new ParticleBurst(0.45f, 1)); ps.bursts.Add(new ParticleBurst(0.8f, 1) { probability = 0.7f });
        ps.shape = ParticleShapeType.Box; ps.boxSize = new Vector2(3.5f, 0.1f);
        ps.directionAngle = 90f; ps.arc = 16f;
        ps.startSpeed = new MinMax(8f, 9.5f); ps.startLifetime = new MinMax(1.05f, 1.3f);
        ps.startSize = new MinMax(0.12f, 0.14f);
        ps.gravity = new Vector2(0, -6f);
        ps.startColors.AddRange(Festive);
        ps.stretch = 0.05f;
        ps.colorOverLifetime = Gradient.Alpha((0f, 0.9f), (0.8f, 0.9f), (1f, 0.6f));
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 8;

        var sparks = ChildSystem(ps, "Sparks");
        sparks.emissionRate = 0f; sparks.loop = false; sparks.playOnAwake = false;
        sparks.shape = ParticleShapeType.Point; sparks.arc = 360f;
        sparks.startSpeed = new MinMax(1.6f, 3.4f); sparks.startLifetime = new MinMax(1.0f, 1.7f);
        sparks.startSize = new MinMax(0.08f, 0.12f);
        sparks.gravity = new Vector2(0, -1.6f); sparks.drag = 1.1f;
        sparks.stretch = 0.09f;
        sparks.colorOverLifetime = new Gradient(new GradientKey(0f, Color.white), new GradientKey(0.08f, new Color(1, 1, 1, 1)), new GradientKey(0.65f, new Color(1, 1, 1, 0.9f)), new GradientKey(1f, new Color(1, 1, 1, 0f)));
        sparks.sizeOverLifetime = new Curve((0f, 1.4f), (0.15f, 1f), (1f, 0.6f));
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.maxParticles = 600;
        ps.subEmitOnDeath = sparks; ps.subEmitCount = 70; ps.inheritColor = true;

        var crackle = ChildSystem(sparks, "Crackle");
        crackle.emissionRate = 0f; crackle.loop = false; crackle.playOnAwake = false;
        crackle.arc = 360f;
        crackle.startSpeed = new MinMax(0.2f, 0.9f); crackle.startLifetime = new MinMax(0.15f, 0.4f);
        crackle.startSize = new MinMax(0.05f, 0.09f);
        crackle.startColors.Add(Color.white); crackle.startColors.Add(Color.Hex("#FFF59D"));
        crackle.gravity = new Vector2(0, -0.5f);
        crackle.flicker = 0.45f;
        crackle.sprite = ParticleSprites.Star;
        crackle.simulationSpace = ParticleSimulationSpace.World;
        crackle.maxParticles = 400;
        sparks.subEmitOnDeath = crackle; sparks.subEmitCount = 2; sparks.subEmitProbability = 0.3f;
    }

    /// <summary>Smoke: a puff of soft grey clouds that rise, swell and fade.</summary>
    public static void Smoke(ParticleSystem ps)
    {
        Reset(ps);
        ps.loop = false; ps.duration = 1f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 14));
        ps.shape = ParticleShapeType.Circle; ps.radius = 0.35f;
        ps.startSpeed = new MinMax(0.3f, 0.9f); ps.startLifetime = new MinMax(1.1f, 1.8f);
        ps.startSize = new MinMax(0.7f, 1.1f);
        ps.startRotation = new MinMax(0f, 360f); ps.angularVelocity = new MinMax(-40f, 40f);
        ps.startColors.Add(Color.Hex("#D9D9D9")); ps.startColors.Add(Color.Hex("#BDBDBD")); ps.startColors.Add(Color.Hex("#EEEEEE"));
        ps.gravity = new Vector2(0, 0.35f); ps.drag = 1.2f;
        ps.colorOverLifetime = Gradient.Alpha((0f, 0f), (0.15f, 0.75f), (0.6f, 0.5f), (1f, 0f));
        ps.sizeOverLifetime = new Curve((0f, 0.6f), (1f, 1.6f));
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 60;
    }

    /// <summary>Confetti: coloured strips that fall from a band, tumbling and drifting.</summary>
    public static void Confetti(ParticleSystem ps)
    {
        Reset(ps);
        ps.loop = false; ps.duration = 2f;
        ps.emissionRate = 30f;
        ps.bursts.Add(new ParticleBurst(0f, 80));
        ps.shape = ParticleShapeType.Box; ps.boxSize = new Vector2(5.6f, 0.2f);
        ps.directionAngle = -90f; ps.arc = 50f;
        ps.startSpeed = new MinMax(0.8f, 2.6f); ps.startLifetime = new MinMax(3f, 4.5f);
        ps.startSize = new MinMax(0.13f, 0.2f);
        ps.startRotation = new MinMax(0f, 360f); ps.angularVelocity = new MinMax(-420f, 420f);
        ps.startColors.AddRange(Festive);
        ps.gravity = new Vector2(0, -1.4f); ps.drag = 0.7f;
        ps.colorOverLifetime = Gradient.Alpha((0f, 1f), (0.85f, 1f), (1f, 0f));
        ps.sprite = ParticleSprites.Strip;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 300;
    }

    /// <summary>Sparkle: small twinkling stars around the emitter, for as long as it plays.</summary>
    public static void Sparkle(ParticleSystem ps)
    {
        Reset(ps);
        ps.loop = true; ps.duration = 1f;
        ps.emissionRate = 12f;
        ps.shape = ParticleShapeType.Circle; ps.radius = 0.6f;
        ps.startSpeed = new MinMax(0f, 0.25f); ps.startLifetime = new MinMax(0.5f, 0.9f);
        ps.startSize = new MinMax(0.2f, 0.35f);
        ps.startRotation = new MinMax(0f, 45f); ps.angularVelocity = new MinMax(-90f, 90f);
        ps.startColors.Add(Color.Hex("#FFF59D")); ps.startColors.Add(Color.white); ps.startColors.Add(Color.Hex("#FFD54F"));
        ps.sizeOverLifetime = new Curve((0f, 0f), (0.4f, 1f), (1f, 0f));
        ps.sprite = ParticleSprites.Star;
        ps.maxParticles = 40;
    }

    private static void Reset(ParticleSystem ps)
    {
        ps.preset = ParticlePreset.None;
        ps.bursts.Clear();
        ps.startColors.Clear();
        ps.startColor = Color.white;
        ps.gravity = Vector2.Zero; ps.drag = 0f; ps.stretch = 0f; ps.flicker = 0f;
        ps.colorOverLifetime = null; ps.sizeOverLifetime = null;
        ps.startRotation = new MinMax(0f); ps.angularVelocity = new MinMax(0f);
        ps.directionAngle = 90f; ps.arc = 360f;
        ps.subEmitOnDeath = null;
        ps.sprite = null; ps.spritePath = "";
    }

    /// <summary>The system on the named child (made when missing), woken with no preset of its own.</summary>
    private static ParticleSystem ChildSystem(ParticleSystem parent, string name)
    {
        var t = parent.transform.Find(name);
        GameObject go;
        if (t == null)
        {
            go = parent.gameObject.scene != null ? new GameObject(name, parent.gameObject.scene) : GameObject.CreateDetached(name);
            go.transform.SetParent(parent.transform, false);
        }
        else go = t.gameObject;
        var ps = go.GetComponent<ParticleSystem>() ?? go.AddComponent(new ParticleSystem { playOnAwake = false });
        Reset(ps);
        return ps;
    }
}

/// <summary>
/// Pours a flow of small circle bodies (water, sand, marbles) from its position: they fall, roll and
/// pile up under the physics engine like a liquid. Spawning stops at <see cref="maxCount"/>.
/// </summary>
public sealed class ParticleFluid : Component
{
    public bool playOnAwake = true;
    /// <summary>Bodies per second.</summary>
    public float rate = 40f;
    public int maxCount = 200;
    public float particleRadius = 0.07f;
    public Vector2 initialVelocity = new(0, -1f);
    /// <summary>Random extra speed in any direction.</summary>
    public float spread = 0.3f;
    /// <summary>Width of the spout the bodies leave from.</summary>
    public float width = 0.2f;
    public Color color = Color.Hex("#4FC3F7");
    public float gravityScale = 1f;
    public float friction = 0f;
    public float bounciness = 0f;
    public string layerName = "";
    public int sortingOrder;
    /// <summary>Seconds a body lives (0: for good).</summary>
    public float lifetime;

    private readonly List<GameObject> _spawned = new();
    private readonly List<float> _born = new();
    private float _acc;
    private bool _pouring;
    private int _made;
    private Random _rng = new(5);
    private PhysicsMaterial2D? _material;

    public IReadOnlyList<GameObject> Spawned => _spawned;
    public bool isPouring => _pouring;

    public override void Start() { if (playOnAwake) Play(); }
    public void Play() => _pouring = true;
    public void Stop() => _pouring = false;

    /// <summary>Removes every body poured so far.</summary>
    public void Clear()
    {
        foreach (var go in _spawned) if (!go.IsDestroyed) Destroy(go);
        _spawned.Clear(); _born.Clear();
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        if (lifetime > 0)
            for (int i = _spawned.Count - 1; i >= 0; i--)
                if (Time.time - _born[i] >= lifetime) { if (!_spawned[i].IsDestroyed) Destroy(_spawned[i]); _spawned.RemoveAt(i); _born.RemoveAt(i); }
        if (!_pouring) return;
        _acc += rate * dt;
        while (_acc >= 1f)
        {
            _acc -= 1f;
            if (_spawned.Count >= maxCount) { _acc = 0; break; }
            SpawnOne();
        }
    }

    private void SpawnOne()
    {
        _material ??= new PhysicsMaterial2D { friction = friction, bounciness = bounciness };
        var go = new GameObject("Drop " + (++_made), gameObject.scene);
        if (!string.IsNullOrEmpty(layerName)) { int l = Layers.NameToLayer(layerName); if (l >= 0) go.layer = l; }
        var p = transform.position;
        go.transform.position = new Vector3(p.X + ((float)_rng.NextDouble() - 0.5f) * width, p.Y, p.Z);
        float d = particleRadius * 2f;
        go.transform.localScale = new Vector3(d, d, 1);
        go.AddComponent(new SpriteRenderer { sprite = ParticleSprites.Dot, color = color, sortingOrder = sortingOrder });
        go.AddComponent(new CircleCollider2D { radius = 0.5f, sharedMaterial = _material });
        var rb = go.AddComponent(new Rigidbody2D { gravityScale = gravityScale, sharedMaterial = _material });
        float a = (float)_rng.NextDouble() * MathF.Tau;
        rb.velocity = initialVelocity + new Vector2(MathF.Cos(a), MathF.Sin(a)) * spread * (float)_rng.NextDouble();
        _spawned.Add(go); _born.Add(Time.time);
    }
}
