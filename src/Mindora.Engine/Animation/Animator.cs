using System.Numerics;
using System.Reflection;

namespace Mindora.Engine;

/// <summary>Which property of an object a track animates.</summary>
public enum AnimProperty { LocalPositionX, LocalPositionY, LocalScaleX, LocalScaleY, LocalScale, LocalAngle, Alpha, Active, AnchoredPositionX, AnchoredPositionY }

/// <summary>One keyframe: a value at a time (seconds from the clip's start).</summary>
public sealed class AnimKey
{
    public float time;
    public float value;
    public AnimKey() { }
    public AnimKey(float time, float value) { this.time = time; this.value = value; }
}

/// <summary>Keyframes for one property of one object under the animator (path "" is the animator's own object).</summary>
public sealed class AnimTrack
{
    public string path = "";
    public AnimProperty property;
    public Ease ease = Ease.Linear;
    public List<AnimKey> keys = new();

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var a = keys[i - 1]; var b = keys[i];
            if (t <= b.time)
            {
                var span = b.time - a.time;
                var k = span <= 0 ? 1f : (t - a.time) / span;
                return a.value + (b.value - a.value) * Tweens.Evaluate(ease, k);
            }
        }
        return keys[^1].value;
    }
}

/// <summary>A call made when a clip passes a time: every component of the animator's object with that operation gets it.</summary>
public sealed class AnimEvent
{
    public float time;
    /// <summary>A parameterless operation marked callable from content.</summary>
    [OperationName] public string op = "";
}

/// <summary>A named animation clip.</summary>
public sealed class AnimClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<AnimTrack> tracks = new();
    public List<AnimEvent> events = new();
    /// <summary>When the clip ends (and does not loop) the animator goes on to this clip; empty stays on the last frame.</summary>
    public string next = "";
    public bool unscaledTime;

    public AnimClip Track(AnimProperty p, Ease ease, params (float t, float v)[] keys) => Track("", p, ease, keys);

    public AnimClip Track(string path, AnimProperty p, Ease ease, params (float t, float v)[] keys)
    {
        var tr = new AnimTrack { path = path, property = p, ease = ease };
        foreach (var (t, v) in keys) tr.keys.Add(new AnimKey(t, v));
        tracks.Add(tr);
        return this;
    }

    public AnimClip Event(float t, string op) { events.Add(new AnimEvent { time = t, op = op }); return this; }
}

/// <summary>A move from one clip to another when a trigger fires or a flag changes.</summary>
public sealed class AnimTransition
{
    /// <summary>The clip this applies in; "*" or empty means any clip.</summary>
    public string from = "*";
    public string to = "";
    /// <summary>The trigger that fires it ("Close", "hide", "Hurt").</summary>
    public string trigger = "";
    /// <summary>Or a boolean parameter that must read <see cref="boolValue"/> ("ToLeft", "Action").</summary>
    public string boolParam = "";
    public bool boolValue = true;
}

/// <summary>
/// A small animation state machine: clips of keyframed properties, named triggers, boolean
/// parameters and events that call an operation when a clip reaches a time (a panel's closing clip
/// calls <c>Deactive</c> at its end).
/// </summary>
public sealed class Animator : Component
{
    public List<AnimClip> clips = new();
    public List<AnimTransition> transitions = new();
    public string defaultClip = "";
    public float speed = 1f;
    /// <summary>Runs on real time, so it keeps moving while the game is frozen (pause screens).</summary>
    public bool unscaledTime;

    [NonSerializedState] public AnimClip? current;
    [NonSerializedState] public float clipTime;
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, Transform?> _pathCache = new();

    public string CurrentClipName => current?.name ?? "";

    public override void OnEnable()
    {
        _triggers.Clear();
        Play(defaultClip);
    }

    public AnimClip? GetClip(string clipName)
    {
        foreach (var c in clips) if (c.name == clipName) return c;
        return null;
    }

    /// <summary>Starts a clip from its beginning (an unknown name stops animating).</summary>
    public void Play(string clipName)
    {
        current = string.IsNullOrEmpty(clipName) ? null : GetClip(clipName);
        clipTime = 0f;
        if (current != null) { Apply(0f); FireEvents(-1f, 0f); }
    }

    public void SetTrigger(string trigger) { _triggers.Add(trigger); Evaluate(); }
    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);
    public void SetBool(string param, bool value) { _bools[param] = value; Evaluate(); }
    public bool GetBool(string param) => _bools.TryGetValue(param, out var v) && v;

    private void Evaluate()
    {
        if (!isActiveAndEnabled) return;
        foreach (var tr in transitions)
        {
            if (!(string.IsNullOrEmpty(tr.from) || tr.from == "*" || tr.from == CurrentClipName)) continue;
            if (tr.to == CurrentClipName && string.IsNullOrEmpty(tr.trigger)) continue;
            bool fire = false;
            if (!string.IsNullOrEmpty(tr.trigger) && _triggers.Remove(tr.trigger)) fire = true;
            else if (!string.IsNullOrEmpty(tr.boolParam) && GetBool(tr.boolParam) == tr.boolValue) fire = true;
            if (fire) { Play(tr.to); return; }
        }
    }

    public override void Update()
    {
        if (current == null) return;
        var dt = (unscaledTime || current.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0) return;
        var before = clipTime;
        clipTime += dt;
        if (clipTime >= current.length)
        {
            if (current.loop)
            {
                FireEvents(before, current.length);
                clipTime %= Math.Max(current.length, 1e-4f);
                FireEvents(-1f, clipTime);
                Apply(clipTime);
                return;
            }
            clipTime = current.length;
            Apply(clipTime);
            var clip = current;
            FireEvents(before, clipTime);
            if (current == clip && !string.IsNullOrEmpty(clip.next) && isActiveAndEnabled) Play(clip.next);
            return;
        }
        Apply(clipTime);
        FireEvents(before, clipTime);
    }

    private void FireEvents(float fromExclusive, float toInclusive)
    {
        var clip = current;
        if (clip == null) return;
        foreach (var e in clip.events.ToArray())
        {
            if (e.time > fromExclusive && e.time <= toInclusive)
            {
                SendMessage(gameObject, e.op);
                if (current != clip || !isActiveAndEnabled) return;
            }
        }
    }

    /// <summary>
    /// Calls a parameterless operation on every component of an object that has it marked callable
    /// from content; operations without the mark are never reached by name, whoever wrote the clip.
    /// </summary>
    public static void SendMessage(GameObject go, string op)
    {
        foreach (var c in go.Components.ToArray())
        {
            var m = Content.ActionOps.ForCall(c.GetType(), op, false, null);
            if (m != null) c.SafeCall(() => m.Invoke(c, null), op);
        }
    }

    private Transform? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return transform;
        if (!_pathCache.TryGetValue(path, out var t)) { t = transform.Find(path); _pathCache[path] = t; }
        return t;
    }

    private void Apply(float t)
    {
        if (current == null) return;
        foreach (var tr in current.tracks)
        {
            var target = Resolve(tr.path);
            if (target == null) continue;
            var v = tr.Evaluate(t);
            switch (tr.property)
            {
                case AnimProperty.LocalPositionX: { var p = target.localPosition; p.X = v; target.localPosition = p; break; }
                case AnimProperty.LocalPositionY: { var p = target.localPosition; p.Y = v; target.localPosition = p; break; }
                case AnimProperty.LocalScaleX: { var s = target.localScale; s.X = v; target.localScale = s; break; }
                case AnimProperty.LocalScaleY: { var s = target.localScale; s.Y = v; target.localScale = s; break; }
                case AnimProperty.LocalScale: target.localScale = new Vector3(v, v, 1); break;
                case AnimProperty.LocalAngle: target.localAngle = v; break;
                case AnimProperty.Alpha:
                    foreach (var c in target.gameObject.Components)
                        if (c is IColorTarget ct) ct.color = ct.color.WithAlpha(v);
                    break;
                case AnimProperty.Active: target.gameObject.SetActive(v >= 0.5f); break;
                case AnimProperty.AnchoredPositionX:
                case AnimProperty.AnchoredPositionY:
                {
                    // Interface elements sit by their anchored position, not by the transform.
                    var r = target.gameObject.GetComponent<UI.UIRect>();
                    if (r == null) break;
                    var p = r.anchoredPosition;
                    if (tr.property == AnimProperty.AnchoredPositionX) p.X = v; else p.Y = v;
                    r.anchoredPosition = p;
                    break;
                }
            }
        }
    }

    // ---- ready-made clips used by screens -------------------------------------------------

    /// <summary>A pop-in: from 0.6 to 1.05 to 1 in scale over 0.25 s.</summary>
    public static AnimClip PopIn(string name = "open", float length = 0.25f) =>
        new AnimClip { name = name, length = length, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.OutQuad, (0f, 0.6f), (length * 0.7f, 1.05f), (length, 1f));

    /// <summary>A pop-out that ends by calling <paramref name="endOp"/> (for panels: "Deactive").</summary>
    public static AnimClip PopOut(string name = "close", float length = 0.2f, string endOp = "Deactive") =>
        new AnimClip { name = name, length = length, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.InQuad, (0f, 1f), (length, 0.6f))
            .Event(length, endOp);
}
