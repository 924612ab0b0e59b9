/*
 * Holds the visual pieces a level can trigger: pooled particle effects, speech bubbles, skeletal
 * and frame animation, and a title recolour. EffectTemplates.Build assembles one inactive template
 * per effect type, plus the fireworks, and hands them to the EffectManager. A caller starts an
 * effect through an Active overload and asks IsUsing whether it is busy. ExplodeEffect and its
 * subclass hide themselves from Update once their particles stop, while SmokeEffect and FirePS
 * report busy straight from their main particle system and stay shown until Deactive is called.
 * The remaining components work alone, mostly through ContentCallable methods, and tolerate
 * missing renderers or skeletons by doing nothing or logging.
 */
using System.Collections;
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>
/// A pooled effect. The manager hands out free ones (<see cref="isUsing"/> clear); the caller starts
/// one with an <c>Active</c> variant, and the effect hides itself again with <see cref="Deactive"/>.
/// </summary>
public abstract class EffectAbstract : Component
{
    /// <summary>
    /// Busy flag read by the default IsUsing. ExplodeEffect raises it when it starts and Deactive
    /// lowers it; SmokeEffect and FirePS override IsUsing and do not consult it.
    /// </summary>
    [NonSerializedState] public bool isUsing;

    /// <summary>
    /// The three virtual variants do nothing unless overridden, so starting an effect with one it
    /// lacks is silently ignored, whereas an override built on NotSupported throws.
    /// </summary>
    [ContentCallable] public virtual void Active() { }
    public virtual void Active(GameObject parent) { }
    public virtual void Active(SpriteRenderer sprite) { }
    /// <summary>
    /// The abstract variants force each concrete effect to choose: play, ignore the call, or throw
    /// NotSupported.
    /// </summary>
    public abstract void Active(Vector3 position, Color color);
    public abstract void Active(Vector3 position);
    public abstract void Active(Vector3 position, Vector3 direction);
    public virtual bool IsUsing() => isUsing;

    /// <summary>Hides the effect and frees it.</summary>
    [ContentCallable]
    public virtual void Deactive()
    {
        // The object is only deactivated, not destroyed, so the same instance can be started again
        // by a later Active.
        gameObject.SetActive(false);
        isUsing = false;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so an override can be a single throw
    /// expression. The argument starts the sentence: "fire in a colour" gives "fire in a colour is
    /// not supported by this effect".
    /// </summary>
    protected static NotImplementedException NotSupported(string what) => new($"{what} is not supported by this effect");
}

/// <summary>A smoke puff at a point, on an object, or rising from a sprite's shape.</summary>
public class SmokeEffect : EffectAbstract
{
    public ParticleSystem? ps;
    /// <summary>
    /// Extra systems used only when rising from a sprite; the other variants play the main system
    /// alone.
    /// </summary>
    public ParticleSystem[] otherPS = Array.Empty<ParticleSystem>();

    public override void Active(GameObject parent)
    {
        // As a child of the target the effect moves along with it. The parent is kept after
        // playing, but Active(Vector3) sets a world position, so later placement there does not
        // depend on it.
        transform.SetParent(parent.transform, false);
        gameObject.SetActive(true);
        ps?.Play();
    }

    public override void Active(SpriteRenderer sprite)
    {
        gameObject.SetActive(true);
        // Every system emits from the sprite's shape, but Play is then called on the main one
        // only, which is also the one IsUsing watches.
        ps?.EmitFromSprite(sprite);
        foreach (var o in otherPS) o?.EmitFromSprite(sprite);
        ps?.Play();
    }

    public override void Active(Vector3 position)
    {
        // Placed before it is shown, so the puff does not appear at the spot of its previous use.
        transform.position = position;
        gameObject.SetActive(true);
        ps?.Play();
    }

    public override void Active(Vector3 position, Color color) => throw NotSupported("smoke in a colour");
    public override void Active(Vector3 position, Vector3 direction) => throw NotSupported("smoke in a direction");
    /// <summary>
    /// Busy exactly while the main system plays; with no main system the effect counts as free.
    /// </summary>
    public override bool IsUsing() => ps != null && ps.isPlaying;
}

/// <summary>An explosion: a flash and fireball with flying debris; busy until it has played out.</summary>
public class ExplodeEffect : EffectAbstract
{
    public ParticleSystem? ps;
    /// <summary>
    /// Secondary parts started with the flash. Each one still playing keeps the whole effect busy;
    /// null entries are skipped.
    /// </summary>
    public ParticleSystem[] debris = Array.Empty<ParticleSystem>();

    public override void Active(Vector3 position)
    {
        gameObject.SetActive(true);
        transform.position = position;
        ps?.Play();
        // Switches on the watch in Update. With no systems assigned, the next Update finds nothing
        // playing and frees the effect again.
        isUsing = true;
        foreach (var d in debris) d?.Play();
    }

    /// <summary>
    /// A coloured explosion is ignored rather than refused: nothing plays and isUsing stays as it
    /// was. SmokeEffect2 inherits this.
    /// </summary>
    public override void Active(Vector3 position, Color color) { }
    public override void Active(Vector3 position, Vector3 direction) => throw NotSupported("an explosion in a direction");

    /// <summary>The explosion has played out: free it and hide it.</summary>
    [ContentCallable]
    public void DonePlay()
    {
        isUsing = false;
        Deactive();
    }

    public override void Update()
    {
        // Frees itself once every part has finished playing.
        if (!isUsing) return;
        // One playing part is enough to wait. If the flash has stopped but a debris system is
        // still running, the loop below returns and DonePlay is left for a later frame.
        if (ps != null && ps.isPlaying) return;
        foreach (var d in debris) if (d != null && d.isPlaying) return;
        DonePlay();
    }
}

/// <summary>A heavier smoke cloud (after an explosion); busy until it has played out.</summary>
public class SmokeEffect2 : ExplodeEffect
{
    /// <summary>
    /// Playing, the busy flag and self-hiding all come from ExplodeEffect; only the message of the
    /// refused direction variant differs.
    /// </summary>
    public override void Active(Vector3 position, Vector3 direction) => throw NotSupported("smoke in a direction");
}

/// <summary>A burning fire placed by local position.</summary>
public class FirePS : EffectAbstract
{
    public ParticleSystem? ps;

    public override void Active(Vector3 position)
    {
        // Relative to the parent, unlike the world positions of the other effects: under an
        // unrotated, unscaled parent at (2, 0, 0), a position of (1, 0, 0) puts the fire at (3, 0,
        // 0).
        transform.localPosition = position;
        gameObject.SetActive(true);
        ps?.Play();
    }

    public override void Active(Vector3 position, Color color) => throw NotSupported("fire in a colour");
    public override void Active(Vector3 position, Vector3 direction) => throw NotSupported("fire in a direction");
    /// <summary>
    /// The template's flames loop, so the fire does not burn out by itself and stays busy while
    /// they play.
    /// </summary>
    public override bool IsUsing() => ps != null && ps.isPlaying;
}

/// <summary>Speech bubbles shown one after another, and taken away together.</summary>
public class BubbleController : Component
{
    public static BubbleController? Instance { get; private set; }

    /// <summary>Every bubble of the scene.</summary>
    public List<GameObject> listBubbles = new();
    /// <summary>The bubbles to show, in order.</summary>
    public List<GameObject> listBubblesAction = new();
    /// <summary>
    /// Pause after each bubble starts growing. At 0.9 s it outlasts the 0.4 s growth, so one bubble
    /// is full size before the next appears; three bubbles start at about 0, 0.9 and 1.8 s.
    /// </summary>
    public float timePerBubble = 0.9f;

    /// <summary>
    /// Handle of the reveal begun in Start. Talk clears it after its last wait and RemoveBubble
    /// after stopping it; isTalking is read from it.
    /// </summary>
    private Routine? _talk;

    public override void Awake() => Instance = this;
    /// <summary>
    /// Cleared only if it still points here, so destroying an old controller does not wipe out a
    /// newer one that has taken its place.
    /// </summary>
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        // Claimed again after Awake: if several controllers exist, the last one to start becomes
        // the instance.
        Instance = this;
        _talk = StartCoroutine(Talk());
    }

    private IEnumerator Talk()
    {
        // Walks a copy, because the list may be changed during the waits and changing a list while
        // enumerating it throws. Bubbles added after the start are therefore not shown.
        foreach (var bubble in listBubblesAction.ToArray())
        {
            // Checked at each bubble's turn, since it may have been destroyed during an earlier
            // wait. A skipped bubble costs no pause.
            if (bubble == null || bubble.IsDestroyed) continue;
            bubble.SetActive(true);
            ActionObject(bubble);
            yield return new WaitForSeconds(timePerBubble);
        }
        // Reached after the last bubble's pause as well, so isTalking stays true for timePerBubble
        // seconds after the final reveal.
        _talk = null;
    }

    /// <summary>Stops showing bubbles and shrinks every bubble away.</summary>
    [ContentCallable]
    public void RemoveBubble()
    {
        // Stopped before the shrinking starts, or Talk could grow another bubble meanwhile. The
        // handle is cleared by hand because a stopped coroutine does not reach its own last line.
        if (_talk != null) { StopCoroutine(_talk); _talk = null; }
        foreach (var b in listBubbles) if (b != null && !b.IsDestroyed) Remove(b);
    }

    /// <summary>Shrinks a bubble to nothing over 0.4 s (its frame animation stops).</summary>
    [ContentCallable]
    public void Remove(GameObject bubble)
    {
        var ani = bubble.GetComponent<Animator>();
        if (ani != null) ani.enabled = false;
        // Only the scale changes: the bubble stays active at size zero with its Animator disabled,
        // and ActionObject does not enable that again.
        Tweens.Scale(bubble.transform, 0f, 0.4f);
    }

    /// <summary>Grows a bubble to full size over 0.4 s.</summary>
    [ContentCallable]
    public void ActionObject(GameObject bubble) => Tweens.Scale(bubble.transform, 1f, 0.4f);

    /// <summary>True while bubbles are still being revealed.</summary>
    public bool isTalking => _talk != null;
}

/// <summary>Drives a skeletal character from a level's action lists: play, queue, loop, delay, speed and order.</summary>
public class AnimSkeletonControl : Component
{
    public SkeletonAnimation? anim;
    /// <summary>
    /// Read at the moment an animation is set or queued, so SetLoop must be called before
    /// ChangeAnim or AddAnim to affect it.
    /// </summary>
    public bool isLoop;
    /// <summary>Seconds left before the next <see cref="SerialAnimation"/> plays.</summary>
    public float time;

    public override void Awake() => anim ??= GetComponent<SkeletonAnimation>();

    public override void Start()
    {
        // Looked up again in case the skeleton was added after Awake; one already assigned is
        // kept.
        anim ??= GetComponent<SkeletonAnimation>();
        anim?.Initialize(true);
    }

    [ContentCallable] public void SetLoop(bool b) => isLoop = b;

    /// <summary>Plays an animation on track 0 at once (looped when <see cref="isLoop"/>).</summary>
    [ContentCallable]
    public void ChangeAnim(string name)
    {
        if (anim == null) { MyDebug.Log("No skeleton to play " + name); return; }
        // Lets an action list play an animation before Start has prepared the skeleton.
        if (!anim.valid) anim.Initialize(false);
        anim.SetAnimation(0, name, isLoop);
    }

    /// <summary>Queues an animation on track 0 after the current one.</summary>
    [ContentCallable]
    public void AddAnim(string name)
    {
        if (anim == null) { MyDebug.Log("No skeleton to queue " + name); return; }
        if (!anim.valid) anim.Initialize(false);
        anim.AddAnimation(0, name, isLoop, 0f);
    }

    /// <summary>
    /// Call this before SerialAnimation; at zero or below, the animation plays without waiting a
    /// frame.
    /// </summary>
    [ContentCallable] public void ChangeTimeCount(float seconds) => time = seconds;

    /// <summary>Plays an animation once the countdown set by <see cref="ChangeTimeCount"/> has run out.</summary>
    [ContentCallable]
    public void SerialAnimation(string name) => StartCoroutine(Serial(name));

    private IEnumerator Serial(string name)
    {
        // Counts down the component's shared field, so calling ChangeTimeCount during the wait
        // changes it. From 0.05 with 0.02 s frames it goes 0.03, 0.01, -0.01 and then plays. The
        // field is left at or below zero, so a later SerialAnimation without a new countdown plays
        // at once.
        while (time > 0f)
        {
            time -= Time.deltaTime;
            yield return null;
        }
        // Going through ChangeAnim means the loop setting is the one in force when the wait ends,
        // not when it began.
        ChangeAnim(name);
    }

    /// <summary>
    /// The factor replaces the current speed and does not multiply it: 2 followed by 0.5 leaves
    /// 0.5.
    /// </summary>
    [ContentCallable] public void FixTimeScale(float factor) { if (anim != null) anim.timeScale = factor; }

    [ContentCallable] public void ChangeSortingOrder(int order) => anim?.SetSortingOrder(order);
}

/// <summary>Frame-by-frame sprites: a picture by index, and idle animations that start at a random moment.</summary>
public class AnimFrameControl : Component
{
    public SpriteRenderer? sr;
    public Sprite[] listSprite = Array.Empty<Sprite>();
    public bool isRandomAnim;
    public Animator? ani;

    public override void Start()
    {
        sr ??= GetComponent<SpriteRenderer>();
        ani ??= GetComponent<Animator>();
        if (isRandomAnim && ani != null)
        {
            // Held still, then released after a random delay of up to half a second, so that
            // copies of the same object do not move in step.
            ani.enabled = false;
            Invoke(nameof(StartAnim), SharedRandom.Range(0f, 0.5f));
        }
    }

    [ContentCallable] public void StartAnim() { if (ani != null) ani.enabled = true; }

    /// <summary>Shows picture <paramref name="index"/> of <see cref="listSprite"/>.</summary>
    [ContentCallable]
    public void ChangeSprite(int index)
    {
        // With three pictures the valid indexes are 0 to 2. Anything else logs a warning and
        // leaves the current picture in place; an empty list refuses every index.
        if (index < 0 || index >= listSprite.Length)
        {
            MyDebug.Warn($"object '{transform.GetPath()}': no picture {index} (it has {listSprite.Length})");
            return;
        }
        if (sr != null) sr.sprite = listSprite[index];
    }
}

/// <summary>
/// The main scene's effects: the pooled templates in type order (smoke, puff, fire, explosion,
/// explosion smoke) and the two sets of win fireworks, all drawn by particle systems.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Puts an effect manager with its templates and fireworks on <paramref name="holder"/>.</summary>
    public static EffectManager Build(GameObject holder)
    {
        // An existing manager on the holder is reused, and its effect and firework arrays are
        // replaced.
        var manager = holder.GetComponent<EffectManager>() ?? holder.AddComponent(new EffectManager());
        // The inactive root keeps every template below it out of the running scene.
        var templates = GameObject.CreateDetached("EffectTemplates");
        templates.SetActive(false);
        // Position in the array is the effect's type number, so inserting or reordering entries
        // changes what each number means: 0 is smoke, 3 the explosion.
        manager.effects = new EffectAbstract[]
        {
            Smoke(templates),
            Puff(templates),
            Fire(templates),
            Explosion(templates),
            ExplosionSmoke(templates),
        };
        manager.fireworks = new[]
        {
            Fireworks(holder, "Fireworks L", new Vector3(-1.5f, -5.3f, 0), 11, drawOver: true),
            Fireworks(holder, "Fireworks R", new Vector3(1.5f, -5.3f, 0), 23, drawOver: true),
        };
        manager.fireworks2 = new[]
        {
            Fireworks(holder, "Fireworks2 L", new Vector3(-1.2f, -5.3f, 0), 37, drawOver: false),
            Fireworks(holder, "Fireworks2 R", new Vector3(1.2f, -5.3f, 0), 51, drawOver: false),
        };
        // The second set starts hidden and must be activated before it can be seen; the first set
        // stays active but idle, since its systems do not play on awake.
        foreach (var f in manager.fireworks2) f.gameObject.SetActive(false);
        return manager;
    }

    private static ParticleSystem Fireworks(GameObject holder, string name, Vector3 at, int seed, bool drawOver)
    {
        var go = new GameObject(name, holder.scene);
        go.transform.SetParent(holder.transform, false);
        go.transform.localPosition = at;
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false, randomSeed = seed });
        ParticlePresets.Fireworks(ps);
        // A show of a few seconds rather than a loop: the screens play it again when they need it.
        ps.loop = false;
        ps.duration = 2.6f;
        ps.bursts.Clear();
        // Replaces the preset's bursts with four launches 0.6 s apart, shifted by the seed so that
        // pairs differ. Seed 11 gives 11 % 3 = 2, so launches at 0.2, 0.8, 1.4 and 2.0 s, all
        // within the 2.6 s duration. The first is certain, and each later one has an 85% chance.
        for (int i = 0; i < 4; i++) ps.bursts.Add(new ParticleBurst(i * 0.6f + (seed % 3) * 0.1f, 1) { probability = i == 0 ? 1f : 0.85f });
        ps.sortingOrder = 100;
        // Repeated through the hierarchy so that systems nested under the firework share its
        // sorting and its place relative to the interface.
        foreach (var child in go.GetComponentsInChildren<ParticleSystem>(true)) { child.sortingOrder = 100; child.drawOverInterface = drawOver; }
        return ps;
    }

    private static T Effect<T>(GameObject parent, string name) where T : EffectAbstract, new()
    {
        var go = GameObject.CreateDetached(name);
        go.transform.SetParent(parent.transform, false);
        // Inactive in its own right, not just through the root, so it stays hidden even outside
        // that root until an Active variant shows it.
        go.SetActive(false);
        return go.AddComponent(new T());
    }

    private static ParticleSystem System(GameObject parent, string name, Action<ParticleSystem> look)
    {
        var go = GameObject.CreateDetached(name);
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        look(ps);
        // Set again after look has run, because a preset may have changed it; an effect must start
        // only when Active plays it.
        ps.playOnAwake = false;
        ps.preset = ParticlePreset.None;
        // Raises low orders to 40 and leaves higher ones alone: 12 would become 40, while the
        // fireball keeps its 45.
        ps.sortingOrder = Math.Max(ps.sortingOrder, 40);
        return ps;
    }

    private static SmokeEffect Smoke(GameObject parent)
    {
        var fx = Effect<SmokeEffect>(parent, "Smoke");
        fx.ps = System(fx.gameObject, "Clouds", ParticlePresets.Smoke);
        return fx;
    }

    private static SmokeEffect2 Puff(GameObject parent)
    {
        var fx = Effect<SmokeEffect2>(parent, "Puff");
        fx.ps = System(fx.gameObject, "Puff", p =>
        {
            ParticlePresets.Smoke(p);
            // Cleared first, otherwise the preset's own bursts and colours would be mixed with
            // these.
            p.bursts.Clear(); p.bursts.Add(new ParticleBurst(0f, 10));
            p.startColors.Clear(); p.startColors.Add(Color.white); p.startColors.Add(Color.Hex("#F5F5F5"));
            p.startSpeed = new MinMax(0.8f, 1.6f); p.startLifetime = new MinMax(0.45f, 0.7f); p.startSize = new MinMax(0.45f, 0.7f);
            p.drag = 3f; p.gravity = Vector2.Zero; p.duration = 0.3f;
        });
        fx.debris = new[]
        {
            System(fx.gameObject, "Stars", p =>
            {
                ParticlePresets.Sparkle(p);
                p.loop = false; p.duration = 0.3f; p.emissionRate = 0; p.bursts.Add(new ParticleBurst(0f, 6));
                p.startSpeed = new MinMax(1f, 2f); p.drag = 2.5f; p.simulationSpace = ParticleSimulationSpace.World;
            }),
        };
        return fx;
    }

    private static FirePS Fire(GameObject parent)
    {
        var fx = Effect<FirePS>(parent, "Fire");
        fx.ps = System(fx.gameObject, "Flames", p =>
        {
            // About 28 particles a second living at most 0.8 s means some 22 alive at once, well
            // under the cap of 60.
            p.loop = true; p.duration = 1f; p.emissionRate = 28f;
            p.shape = ParticleShapeType.Circle; p.radius = 0.18f; p.directionAngle = 90f; p.arc = 25f;
            p.startSpeed = new MinMax(0.6f, 1.3f); p.startLifetime = new MinMax(0.45f, 0.8f); p.startSize = new MinMax(0.35f, 0.55f);
            // Positive gravity pushes the flames upwards; the explosion's debris uses negative
            // values to fall.
            p.gravity = new Vector2(0, 0.8f);
            p.colorOverLifetime = new Gradient(new GradientKey(0f, Color.Hex("#FFF59DE6")), new GradientKey(0.3f, Color.Hex("#FFB300DD")),
                new GradientKey(0.7f, Color.Hex("#F4511EA0")), new GradientKey(1f, Color.Hex("#B71C1C00")));
            p.sizeOverLifetime = new Curve((0f, 0.7f), (0.3f, 1f), (1f, 0.25f));
            // Flames already emitted stay where they are when the fire moves, so they trail behind
            // it.
            p.simulationSpace = ParticleSimulationSpace.World;
            p.maxParticles = 60;
        });
        return fx;
    }

    private static ExplodeEffect Explosion(GameObject parent)
    {
        var fx = Effect<ExplodeEffect>(parent, "Explosion");
        fx.ps = System(fx.gameObject, "Fireball", p =>
        {
            // With no steady emission, the whole fireball is this one burst of 26, which fits
            // under the cap of 40.
            p.loop = false; p.duration = 0.3f; p.emissionRate = 0; p.bursts.Add(new ParticleBurst(0f, 26));
            p.shape = ParticleShapeType.Circle; p.radius = 0.25f;
            p.startSpeed = new MinMax(1.5f, 3.5f); p.startLifetime = new MinMax(0.35f, 0.65f); p.startSize = new MinMax(0.6f, 1.0f);
            p.drag = 4f;
            p.colorOverLifetime = new Gradient(new GradientKey(0f, Color.Hex("#FFFDE7")), new GradientKey(0.2f, Color.Hex("#FFCA28")),
                new GradientKey(0.55f, Color.Hex("#FF7043D0")), new GradientKey(1f, Color.Hex("#5D403700")));
            p.sizeOverLifetime = new Curve((0f, 0.5f), (0.3f, 1.2f), (1f, 1.5f));
            p.simulationSpace = ParticleSimulationSpace.World;
            // The explosion's layers from back to front are chunks at 44, fireball at 45 and
            // sparks at 46.
            p.maxParticles = 40; p.sortingOrder = 45;
        });
        fx.debris = new[]
        {
            System(fx.gameObject, "Sparks", p =>
            {
                p.loop = false; p.duration = 0.3f; p.emissionRate = 0; p.bursts.Add(new ParticleBurst(0f, 30));
                p.startSpeed = new MinMax(3f, 6f); p.startLifetime = new MinMax(0.4f, 0.9f); p.startSize = new MinMax(0.06f, 0.1f);
                p.gravity = new Vector2(0, -6f); p.drag = 1.5f; p.stretch = 0.05f;
                p.startColors.Add(Color.Hex("#FFE082")); p.startColors.Add(Color.Hex("#FFAB40"));
                // Opaque for the first 70% of life, then fading: a spark living 0.9 s starts to
                // fade at 0.63 s.
                p.colorOverLifetime = Gradient.Alpha((0f, 1f), (0.7f, 1f), (1f, 0f));
                p.simulationSpace = ParticleSimulationSpace.World; p.maxParticles = 40; p.sortingOrder = 46;
            }),
            System(fx.gameObject, "Chunks", p =>
            {
                p.loop = false; p.duration = 0.3f; p.emissionRate = 0; p.bursts.Add(new ParticleBurst(0f, 10));
                // The chunks live longest, up to 1.1 s against 0.65 s for the fireball and 0.9 s
                // for the sparks, so they tend to decide when the explosion is freed.
                p.startSpeed = new MinMax(2f, 4.5f); p.startLifetime = new MinMax(0.7f, 1.1f); p.startSize = new MinMax(0.1f, 0.18f);
                p.startRotation = new MinMax(0f, 360f); p.angularVelocity = new MinMax(-500f, 500f);
                p.gravity = new Vector2(0, -9f); p.sprite = ParticleSprites.Strip;
                p.startColors.Add(Color.Hex("#4E342E")); p.startColors.Add(Color.Hex("#6D4C41"));
                p.colorOverLifetime = Gradient.Alpha((0f, 1f), (0.8f, 1f), (1f, 0f));
                p.simulationSpace = ParticleSimulationSpace.World; p.maxParticles = 20; p.sortingOrder = 44;
            }),
        };
        return fx;
    }

    private static SmokeEffect2 ExplosionSmoke(GameObject parent)
    {
        var fx = Effect<SmokeEffect2>(parent, "ExplosionSmoke");
        fx.ps = System(fx.gameObject, "Smoke", p =>
        {
            ParticlePresets.Smoke(p);
            p.bursts.Clear(); p.bursts.Add(new ParticleBurst(0f, 16));
            p.startColors.Clear(); p.startColors.Add(Color.Hex("#616161")); p.startColors.Add(Color.Hex("#757575")); p.startColors.Add(Color.Hex("#9E9E9E"));
            p.startSpeed = new MinMax(0.5f, 1.4f); p.startLifetime = new MinMax(1.2f, 2f); p.startSize = new MinMax(0.8f, 1.3f);
            // At 43 the smoke is drawn behind every layer of the explosion, while its embers at 47
            // are drawn in front.
            p.radius = 0.4f; p.sortingOrder = 43;
        });
        fx.debris = new[]
        {
            System(fx.gameObject, "Embers", p =>
            {
                // Embers come as a stream, not a burst: 20 a second for 0.6 s gives about 12. The
                // last can live until about 1.8 s, within the 2 s the smoke may last.
                p.loop = false; p.duration = 0.6f; p.emissionRate = 20f;
                p.shape = ParticleShapeType.Circle; p.radius = 0.4f; p.directionAngle = 90; p.arc = 60;
                p.startSpeed = new MinMax(0.4f, 1.2f); p.startLifetime = new MinMax(0.6f, 1.2f); p.startSize = new MinMax(0.05f, 0.09f);
                p.startColors.Add(Color.Hex("#FFAB40")); p.startColors.Add(Color.Hex("#FF6E40"));
                p.flicker = 0.2f; p.gravity = new Vector2(0, 0.5f);
                p.colorOverLifetime = Gradient.Alpha((0f, 1f), (1f, 0f));
                p.simulationSpace = ParticleSimulationSpace.World; p.maxParticles = 30; p.sortingOrder = 47;
            }),
        };
        return fx;
    }
}

/// <summary>
/// Recolours the interface's level title for the rest of the level (a level that turns its sky dark
/// keeps the title readable); the next level starts with the usual colour.
/// </summary>
public class HudTitleColor : Component
{
    public Color color = new(1f, 0.957f, 0.878f, 1f);

    [ContentCallable]
    public void Apply()
    {
        // The title is looked up on each call. With no game interface or no title present, nothing
        // happens and the colour is not kept for later.
        var title = Mindora.Screens.GameUI.Instance?.challengeLevelText;
        if (title != null) title.color = color;
    }
}
