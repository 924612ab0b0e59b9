using System.Numerics;
using System.Text.Json;
using Mindora.Engine.Content;

namespace Mindora.Engine;

/// <summary>What a skeleton timeline moves: turn (degrees), offset (world units), scale (a factor) or alpha (a factor).</summary>
public enum SkeletonProperty { Rotate, X, Y, Scale, ScaleX, ScaleY, Alpha }

/// <summary>One part of a character: a picture (an emoji or a drawn shape) on a joint, hung from another part.</summary>
public sealed class SkeletonPartData
{
    public string name = "";
    /// <summary>The part it hangs from; empty hangs it from the skeleton's own object.</summary>
    public string parent = "";
    /// <summary>A content path ("art/emoji/dog_face"); empty draws <see cref="shape"/>.</summary>
    public string sprite = "";
    /// <summary>"ellipse", "box", "round" (rounded box) or "capsule" when there is no sprite.</summary>
    public string shape = "ellipse";
    public Color color = Color.white;
    /// <summary>Where the joint sits in the parent's space.</summary>
    public Vector2 position;
    public float rotation;
    public Vector2 scale = Vector2.One;
    /// <summary>Drawn size in world units; zero takes the sprite's own size.</summary>
    public Vector2 size;
    /// <summary>Where the joint is on the picture (0,0 its lower-left corner, 1,1 its upper-right).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Added to the skeleton's sorting order.</summary>
    public int order;
    internal int parentIndex = -1;
}

/// <summary>Keys of one property of one part.</summary>
public sealed class SkeletonTimeline
{
    public string part = "";
    public SkeletonProperty property;
    public Ease ease = Ease.InOutSine;
    public List<CurveKey> keys = new();
    internal int partIndex;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Count == 0) return Identity(property);
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Count; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span <= 0 ? 1f : (t - k[i - 1].time) / span;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * Tweens.Evaluate(ease, f);
            }
        }
        return k[^1].value;
    }

    internal static float Identity(SkeletonProperty p) => p is SkeletonProperty.Rotate or SkeletonProperty.X or SkeletonProperty.Y ? 0f : 1f;
}

/// <summary>A named event at a time of an animation ("step", "bark").</summary>
public sealed class SkeletonEventData
{
    public float time;
    public string name = "";
}

/// <summary>A named animation: timelines over the parts; its duration is its length.</summary>
public sealed class SkeletonAnimationData
{
    public string name = "";
    public float duration;
    public List<SkeletonTimeline> timelines = new();
    public List<SkeletonEventData> events = new();
    public override string ToString() => name;
}

/// <summary>
/// A character made of parts and the animations that move them, read from a content file
/// ("skeletons/dog" is content/skeletons/dog.json) and shared by every object that shows it.
/// </summary>
public sealed class SkeletonData : ISharedAsset
{
    public string name = "";
    /// <summary>Seconds over which one animation blends into the next.</summary>
    public float defaultMix = 0.12f;
    public List<SkeletonPartData> parts = new();
    public List<SkeletonAnimationData> animations = new();
    /// <summary>
    /// Named skins: per part, a picture (content path) that replaces the part's own, a colour
    /// ("#RRGGBB") that tints a drawn shape, or "" to hide the part. Parts a skin does not name keep
    /// their rest look.
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> skins = new(StringComparer.Ordinal);

    public SkeletonAnimationData? FindAnimation(string animationName)
    {
        foreach (var a in animations) if (a.name == animationName) return a;
        return null;
    }

    public int FindPart(string partName)
    {
        for (int i = 0; i < parts.Count; i++) if (parts[i].name == partName) return i;
        return -1;
    }

    private static readonly Dictionary<string, SkeletonData> _cache = new(StringComparer.Ordinal);

    /// <summary>The skeleton of a content path, read once; a <see cref="ContentException"/> names what is wrong and where.</summary>
    public static SkeletonData Load(string contentPath)
    {
        lock (_cache) if (_cache.TryGetValue(contentPath, out var d)) return d;
        var file = ContentRoot.FileOf(contentPath, ".json");
        var display = ContentRoot.DisplayName(contentPath, ".json");
        if (!File.Exists(file)) throw new ContentException($"{display}: no such skeleton file");
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{display}: cannot be read: {e.Message}"); }
        var data = Parse(text, display);
        lock (_cache) _cache[contentPath] = data;
        return data;
    }

    public static void ClearCache() { lock (_cache) _cache.Clear(); }

    /// <summary>
    /// Reads a skeleton from JSON: <c>{"name", "defaultMix", "parts": [...], "animations": {"dog_run":
    /// {"duration": 0.5, "events": [{"time", "name"}], "&lt;part&gt;": {"rotate": [[t, v], ...], "y": {"ease": "Linear", "keys": [...]}}}}}</c>.
    /// </summary>
    public static SkeletonData Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{source}: malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: expected an object with \"parts\" and \"animations\"");
            var data = new SkeletonData { name = Str(root, "name", "", source, "") };
            if (root.TryGetProperty("defaultMix", out var mix)) data.defaultMix = Num(mix, source, "defaultMix");
            if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
                throw new ContentException($"{source}: \"parts\" must be a list of at least one part");
            int idx = 0;
            foreach (var p in parts.EnumerateArray())
            {
                var where = $"part {idx}";
                if (p.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: {where}: expected an object");
                var part = new SkeletonPartData { name = Str(p, "name", "", source, where) };
                if (part.name.Length == 0 || part.name.Contains('/')) throw new ContentException($"{source}: {where}: needs a \"name\" without '/'");
                where = $"part '{part.name}'";
                if (data.FindPart(part.name) >= 0) throw new ContentException($"{source}: {where}: the name is used twice");
                part.parent = Str(p, "parent", "", source, where);
                part.sprite = Str(p, "sprite", "", source, where);
                if (part.sprite.Length > 0 && ContentRoot.PathProblem(part.sprite) is string badSprite)
                    throw new ContentException($"{source}: {where}: the sprite path \"{part.sprite}\" {badSprite}");
                part.shape = Str(p, "shape", "ellipse", source, where);
                if (part.sprite.Length == 0 && !ShapeSprites.Knows(part.shape))
                    throw new ContentException($"{source}: {where}: shape '{part.shape}' is not one of {string.Join(", ", ShapeSprites.Names)}");
                if (p.TryGetProperty("color", out var c))
                {
                    if (c.ValueKind != JsonValueKind.String || !Color.TryParseHex(c.GetString()!, out part.color))
                        throw new ContentException($"{source}: {where}: \"color\" must be \"#RRGGBB\" or \"#RRGGBBAA\"");
                }
                part.position = Vec(p, "position", Vector2.Zero, source, where);
                part.rotation = p.TryGetProperty("rotation", out var r) ? Num(r, source, where + ", rotation") : 0f;
                part.scale = p.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Number ? new Vector2(Num(sc, source, where)) : Vec(p, "scale", Vector2.One, source, where);
                part.size = Vec(p, "size", Vector2.Zero, source, where);
                if (part.sprite.Length == 0 && (part.size.X <= 0 || part.size.Y <= 0))
                    throw new ContentException($"{source}: {where}: a drawn shape needs a positive \"size\"");
                part.pivot = Vec(p, "pivot", new Vector2(0.5f, 0.5f), source, where);
                part.order = p.TryGetProperty("order", out var o) ? (int)Num(o, source, where + ", order") : 0;
                if (part.parent.Length > 0)
                {
                    part.parentIndex = data.FindPart(part.parent);
                    if (part.parentIndex < 0) throw new ContentException($"{source}: {where}: parent '{part.parent}' must be a part listed before it");
                }
                data.parts.Add(part);
                idx++;
            }
            if (root.TryGetProperty("skins", out var skins))
            {
                if (skins.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: \"skins\" must be an object of named skins");
                foreach (var sk in skins.EnumerateObject())
                {
                    if (sk.Name.StartsWith('_')) continue;
                    var where = $"skin '{sk.Name}'";
                    if (sk.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: {where}: expected an object of part names");
                    var map = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var e in sk.Value.EnumerateObject())
                    {
                        if (data.FindPart(e.Name) < 0) throw new ContentException($"{source}: {where}: there is no part '{e.Name}'");
                        if (e.Value.ValueKind != JsonValueKind.String) throw new ContentException($"{source}: {where}, part '{e.Name}': expected a picture path, a \"#RRGGBB\" colour or \"\"");
                        var v = e.Value.GetString()!;
                        if (v.StartsWith('#') && !Color.TryParseHex(v, out _)) throw new ContentException($"{source}: {where}, part '{e.Name}': \"{v}\" is not a colour");
                        if (v.Length > 0 && !v.StartsWith('#') && ContentRoot.PathProblem(v) is string badPicture)
                            throw new ContentException($"{source}: {where}, part '{e.Name}': the picture path \"{v}\" {badPicture}");
                        map[e.Name] = v;
                    }
                    data.skins[sk.Name] = map;
                }
            }
            if (root.TryGetProperty("animations", out var anims))
            {
                if (anims.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: \"animations\" must be an object of named animations");
                foreach (var a in anims.EnumerateObject())
                {
                    if (a.Name.StartsWith('_')) continue;
                    data.animations.Add(ParseAnimation(data, a.Name, a.Value, source));
                }
            }
            return data;
        }
    }

    private static SkeletonAnimationData ParseAnimation(SkeletonData data, string name, JsonElement a, string source)
    {
        var where = $"animation '{name}'";
        if (a.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: {where}: expected an object");
        var anim = new SkeletonAnimationData { name = name };
        var ease = Ease.InOutSine;
        if (a.TryGetProperty("ease", out var e)) ease = EaseOf(e, source, where);
        float last = 0f;
        foreach (var prop in a.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "duration": anim.duration = Num(prop.Value, source, where + ", duration"); if (anim.duration < 0) throw new ContentException($"{source}: {where}: duration must not be negative"); continue;
                case "ease": continue;
                case "events":
                    if (prop.Value.ValueKind != JsonValueKind.Array) throw new ContentException($"{source}: {where}: \"events\" must be a list");
                    foreach (var ev in prop.Value.EnumerateArray())
                    {
                        if (ev.ValueKind != JsonValueKind.Object || !ev.TryGetProperty("time", out var t)) throw new ContentException($"{source}: {where}: an event needs \"time\" and \"name\"");
                        anim.events.Add(new SkeletonEventData { time = Num(t, source, where + ", event time"), name = Str(ev, "name", "", source, where) });
                    }
                    continue;
            }
            if (prop.Name.StartsWith('_')) continue;
            int partIndex = data.FindPart(prop.Name);
            if (partIndex < 0) throw new ContentException($"{source}: {where}: '{prop.Name}' is not a part of the skeleton");
            if (prop.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: {where}, part '{prop.Name}': expected an object of properties (rotate, x, y, scale, scaleX, scaleY, alpha)");
            foreach (var tl in prop.Value.EnumerateObject())
            {
                var twhere = $"{where}, part '{prop.Name}', {tl.Name}";
                if (!TryProperty(tl.Name, out var property)) throw new ContentException($"{source}: {twhere}: not a property (rotate, x, y, scale, scaleX, scaleY, alpha)");
                var timeline = new SkeletonTimeline { part = prop.Name, partIndex = partIndex, property = property, ease = ease };
                var keys = tl.Value;
                if (keys.ValueKind == JsonValueKind.Object)
                {
                    if (keys.TryGetProperty("ease", out var te)) timeline.ease = EaseOf(te, source, twhere);
                    if (!keys.TryGetProperty("keys", out keys)) throw new ContentException($"{source}: {twhere}: needs \"keys\"");
                }
                if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw new ContentException($"{source}: {twhere}: keys must be a list of [time, value]");
                float prev = float.NegativeInfinity;
                foreach (var k in keys.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw new ContentException($"{source}: {twhere}: each key must be [time, value]");
                    float t = Num(k[0], source, twhere), v = Num(k[1], source, twhere);
                    if (t < prev) throw new ContentException($"{source}: {twhere}: key times must not go back ({t} after {prev})");
                    prev = t;
                    timeline.keys.Add(new CurveKey(t, v));
                }
                last = MathF.Max(last, prev);
                anim.timelines.Add(timeline);
            }
        }
        if (!a.TryGetProperty("duration", out _)) anim.duration = last;
        return anim;
    }

    private static bool TryProperty(string s, out SkeletonProperty p)
    {
        switch (s)
        {
            case "rotate": p = SkeletonProperty.Rotate; return true;
            case "x": p = SkeletonProperty.X; return true;
            case "y": p = SkeletonProperty.Y; return true;
            case "scale": p = SkeletonProperty.Scale; return true;
            case "scaleX": p = SkeletonProperty.ScaleX; return true;
            case "scaleY": p = SkeletonProperty.ScaleY; return true;
            case "alpha": p = SkeletonProperty.Alpha; return true;
        }
        p = default;
        return false;
    }

    private static Ease EaseOf(JsonElement e, string source, string where)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<Ease>(e.GetString(), out var ease)) return ease;
        throw new ContentException($"{source}: {where}: ease must be one of {string.Join(", ", Enum.GetNames<Ease>())}");
    }

    private static string Str(JsonElement o, string key, string def, string source, string where)
    {
        if (!o.TryGetProperty(key, out var v)) return def;
        if (v.ValueKind != JsonValueKind.String) throw new ContentException($"{source}: {(where.Length > 0 ? where + ": " : "")}\"{key}\" must be text");
        return v.GetString()!;
    }

    private static float Num(JsonElement v, string source, string where)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        throw new ContentException($"{source}: {where}: expected a number, found {v.GetRawText()}");
    }

    private static Vector2 Vec(JsonElement o, string key, Vector2 def, string source, string where)
    {
        if (!o.TryGetProperty(key, out var v)) return def;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new ContentException($"{source}: {where}: \"{key}\" must be [x, y]");
        return new Vector2(Num(v[0], source, where + ", " + key), Num(v[1], source, where + ", " + key));
    }
}

/// <summary>White pictures of simple shapes for skeleton parts, tinted by the part's colour.</summary>
internal static class ShapeSprites
{
    public static readonly string[] Names = { "ellipse", "box", "round", "capsule" };
    private static readonly Dictionary<(string, int, int), Sprite> _cache = new();

    public static bool Knows(string shape) => Array.IndexOf(Names, shape) >= 0;

    public static Sprite Get(string shape, Vector2 size)
    {
        float aspect = size.X / MathF.Max(size.Y, 1e-4f);
        int h = aspect >= 1 ? (int)MathF.Round(96 / aspect) : 96, w = aspect >= 1 ? 96 : (int)MathF.Round(96 * aspect);
        w = Math.Max(4, w); h = Math.Max(4, h);
        lock (_cache)
        {
            if (_cache.TryGetValue((shape, w, h), out var s)) return s;
            var px = new byte[w * h * 4];
            float hw = w / 2f, hh = h / 2f;
            float corner = shape switch { "box" => 0f, "round" => MathF.Min(hw, hh) * 0.45f, "capsule" => MathF.Min(hw, hh), _ => 0f };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float dx = x + 0.5f - hw, dy = y + 0.5f - hh;
                    float d;
                    if (shape == "ellipse")
                    {
                        // Distance to the ellipse edge, in pixels (close enough for a one-pixel soft edge).
                        float nx = dx / hw, ny = dy / hh;
                        float k = MathF.Sqrt(nx * nx + ny * ny);
                        d = (k - 1f) * MathF.Min(hw, hh);
                    }
                    else
                    {
                        float qx = MathF.Abs(dx) - (hw - corner), qy = MathF.Abs(dy) - (hh - corner);
                        d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - corner;
                    }
                    float a = Math.Clamp(0.5f - d, 0f, 1f);
                    // A gentle shade, lighter at the top, so parts read as rounded.
                    float shade = 1f - 0.22f * (y / (float)h);
                    int i = (y * w + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = Sprite.ToByte(shade);
                    px[i + 3] = Sprite.ToByte(a);
                }
            s = Sprite.FromRgba(px, w, h, new Vector2(1f, 1f), "shape-" + shape);
            _cache[(shape, w, h)] = s;
            return s;
        }
    }
}

/// <summary>An animation playing (or waiting) on a track.</summary>
public sealed class TrackEntry
{
    public SkeletonAnimationData Animation { get; }
    public int TrackIndex { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds since the entry started.</summary>
    public float TrackTime { get; set; }
    /// <summary>For a queued entry, the current entry's time at which it starts.</summary>
    public float Delay { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float MixDuration { get; set; }
    /// <summary>The animation's length: one loop, or the whole of a single play.</summary>
    public float AnimationEnd => Animation.duration;
    /// <summary>Complete loops (or the single play) so far.</summary>
    public int CompleteCount { get; internal set; }
    public bool IsComplete => CompleteCount > 0;

    public event Action<TrackEntry>? Start, Complete, End;
    public event Action<TrackEntry, string>? Event;

    internal TrackEntry? next;
    internal TrackEntry? mixingFrom;
    internal float mixTime;

    internal TrackEntry(SkeletonAnimationData animation, int track, bool loop) { Animation = animation; TrackIndex = track; Loop = loop; }

    internal void OnStart() => Start?.Invoke(this);
    internal void OnComplete() => Complete?.Invoke(this);
    internal void OnEnd() => End?.Invoke(this);
    internal void OnEvent(string e) => Event?.Invoke(this, e);

    public override string ToString() => Animation.name;
}

/// <summary>
/// The animations of one skeleton on numbered tracks (the game uses track 0): one playing per track,
/// more queued after it. Each switch blends over the skeleton's mix time.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData _data;
    private readonly List<TrackEntry?> _tracks = new();

    public float TimeScale { get; set; } = 1f;

    /// <summary>An entry began, finished a loop or its single play, was replaced, or reached an event.</summary>
    public event Action<TrackEntry>? Start, Complete, End;
    public event Action<TrackEntry, string>? Event;

    public AnimationState(SkeletonData data) => _data = data;

    public SkeletonData Data => _data;
    public int TrackCount => _tracks.Count;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation on a track at once, replacing the one there and forgetting what was queued.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var anim = Find(animationName);
        if (anim == null || track < 0) return null;
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        var entry = new TrackEntry(anim, track, loop) { MixDuration = old != null ? _data.defaultMix : 0f };
        if (old != null)
        {
            for (var q = old.next; q != null; q = q.next) FireEnd(q);
            old.next = null;
            entry.mixingFrom = old;
            old.mixingFrom = null; // only one level of blending
            FireEnd(old);
        }
        _tracks[track] = entry;
        FireStart(entry);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. A delay of 0 or less starts it that many
    /// seconds before the end of the previous one's length (one loop of a looping one); a positive
    /// delay counts from the previous one's start. On an empty track it plays at once.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay = 0f)
    {
        var anim = Find(animationName);
        if (anim == null || track < 0) return null;
        var current = GetCurrent(track);
        if (current == null)
        {
            var first = SetAnimation(track, animationName, loop);
            return first;
        }
        var last = current;
        while (last.next != null) last = last.next;
        var entry = new TrackEntry(anim, track, loop) { MixDuration = _data.defaultMix };
        entry.Delay = delay <= 0f ? MathF.Max(0f, last.AnimationEnd + delay) : delay;
        last.next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var e = GetCurrent(track);
        if (e == null) return;
        for (var q = e.next; q != null; q = q.next) FireEnd(q);
        FireEnd(e);
        _tracks[track] = null;
    }

    public void ClearTracks() { for (int i = 0; i < _tracks.Count; i++) ClearTrack(i); }

    private SkeletonAnimationData? Find(string animationName)
    {
        var anim = _data.FindAnimation(animationName);
        if (anim == null) EngineErrors.Warn($"skeleton '{_data.name}' has no animation '{animationName}'");
        return anim;
    }

    /// <summary>Moves every track on by <paramref name="dt"/> seconds, firing completions, events and queued starts.</summary>
    public void Update(float dt)
    {
        dt *= TimeScale;
        if (dt <= 0f) return;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var e = _tracks[t];
            if (e == null) continue;
            float step = dt * e.TimeScale;
            if (e.mixingFrom != null)
            {
                e.mixTime += step;
                e.mixingFrom.TrackTime += step * e.mixingFrom.TimeScale;
                if (e.mixTime >= e.MixDuration) e.mixingFrom = null;
            }
            Advance(e, step);
            // Queued entries start once the current one reaches their delay.
            while (_tracks[t] == e && e.next != null && e.TrackTime >= e.next.Delay)
            {
                var next = e.next;
                float over = e.TrackTime - next.Delay;
                e.next = null;
                e.mixingFrom = null;
                next.mixingFrom = e;
                next.MixDuration = _data.defaultMix;
                next.mixTime = 0f;
                _tracks[t] = next;
                FireEnd(e);
                FireStart(next);
                Advance(next, over);
                e = next;
            }
        }
    }

    /// <summary>Moves one entry's time on, firing its events and completions.</summary>
    private void Advance(TrackEntry e, float step)
    {
        float before = e.TrackTime;
        float after = before + step;
        e.TrackTime = after;
        float d = e.Animation.duration;
        if (e.Animation.events.Count > 0) FireEvents(e, before, after, d);
        if (d <= 0f)
        {
            if (e.CompleteCount == 0 || e.Loop) { e.CompleteCount++; FireComplete(e); }
            return;
        }
        if (e.Loop)
        {
            int loopsBefore = before <= 0f ? 0 : (int)(before / d), loopsAfter = (int)(after / d);
            for (int k = loopsBefore; k < loopsAfter; k++) { e.CompleteCount++; FireComplete(e); if (GetCurrent(e.TrackIndex) != e) return; }
        }
        else if (e.CompleteCount == 0 && after >= d)
        {
            e.CompleteCount = 1;
            FireComplete(e);
        }
    }

    private void FireEvents(TrackEntry e, float before, float after, float d)
    {
        var events = e.Animation.events;
        if (!e.Loop || d <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                if ((t > before || (before == 0f && t == 0f)) && t <= after) FireEvent(e, events[i].name);
            }
            return;
        }
        // Looping: an event fires in every loop that passes its time.
        int first = (int)MathF.Floor(before / d), last = (int)MathF.Floor(after / d);
        for (int loop = first; loop <= last; loop++)
            for (int i = 0; i < events.Count; i++)
            {
                float t = loop * d + events[i].time;
                if ((t > before || (before == 0f && t == 0f)) && t <= after) FireEvent(e, events[i].name);
            }
    }

    private void FireStart(TrackEntry e) { e.OnStart(); Start?.Invoke(e); }
    private void FireComplete(TrackEntry e) { e.OnComplete(); Complete?.Invoke(e); }
    private void FireEnd(TrackEntry e) { e.OnEnd(); End?.Invoke(e); }
    private void FireEvent(TrackEntry e, string name) { e.OnEvent(name); Event?.Invoke(e, name); }

    /// <summary>The names of the animations playing, track 0 first ("dog_run"); empty tracks are left out.</summary>
    public override string ToString()
    {
        var names = new List<string>();
        foreach (var e in _tracks) if (e != null) names.Add(e.Animation.name);
        return names.Count == 0 ? "<none>" : string.Join(", ", names);
    }
}

/// <summary>
/// A character made of parts that move by named animations: the parts (child objects with sprites)
/// are built from a skeleton content file, and <see cref="AnimationState"/> plays animations on
/// tracks, looped or once, queued one after another, at <see cref="timeScale"/>. Each animation's
/// duration is its length in the file; completions and named events are reported as they happen.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    /// <summary>The skeleton file's content path ("skeletons/dog").</summary>
    [ContentPath] public string skeletonDataAsset = "";
    /// <summary>Played on track 0 when the skeleton is built (empty: stand in the rest pose).</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;
    /// <summary>The speed of every animation (2 plays twice as fast).</summary>
    public float timeScale = 1f;
    /// <summary>The draw order of the whole character (each part adds its own order to it).</summary>
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;
    public bool useUnscaledTime;
    /// <summary>Tints every part.</summary>
    public Color tint = Color.white;
    /// <summary>The skin worn (a name of the skeleton's "skins"; empty for the rest look).</summary>
    public string skin = "";

    private SkeletonData? _data;
    private AnimationState? _state;
    private Transform[] _joints = Array.Empty<Transform>();
    private SpriteRenderer[] _renderers = Array.Empty<SpriteRenderer>();
    // Per part: rotate, x, y, scaleX, scaleY, alpha.
    private float[] _pose = Array.Empty<float>(), _from = Array.Empty<float>();
    private Color[] _skinColor = Array.Empty<Color>();
    private bool _broken;

    public const int Channels = 6;

    /// <summary>The skeleton shown; setting it rebuilds the parts.</summary>
    public SkeletonData? skeletonData
    {
        get => _data;
        set { _data = value; _broken = false; if (gameObject != null && _awoken) Initialize(true); }
    }

    /// <summary>The tracks; null while there is no usable skeleton.</summary>
    public AnimationState? AnimationState => _state;

    /// <summary>True once the skeleton is built and can play.</summary>
    public bool valid => _state != null;

    private int _appliedOrder = int.MinValue;

    /// <summary>Sets the draw order of the whole character at once.</summary>
    public void SetSortingOrder(int order) { sortingOrder = order; ApplySorting(); }

    public override void Awake() => Initialize(false);

    /// <summary>
    /// Builds the parts and a fresh animation state. With <paramref name="overwrite"/> the state is made
    /// again even when it exists (what was playing stops). Parts already under the object (a copy of a
    /// built character) are reused by name.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (_state != null && !overwrite) return;
        if (_data == null && !_broken && !string.IsNullOrEmpty(skeletonDataAsset))
        {
            try { _data = SkeletonData.Load(skeletonDataAsset); }
            catch (ContentException e) { _broken = true; EngineErrors.Warn($"object '{transform.GetPath()}': {e.Message}"); }
        }
        if (_data == null) { _state = null; return; }
        BuildParts(_data);
        _state = new AnimationState(_data);
        if (!string.IsNullOrEmpty(startingAnimation)) _state.SetAnimation(0, startingAnimation, startingLoop);
        ApplyPose(0f);
    }

    private void BuildParts(SkeletonData data)
    {
        int n = data.parts.Count;
        _joints = new Transform[n];
        _renderers = new SpriteRenderer[n];
        _pose = new float[n * Channels];
        _skinColor = new Color[n];
        _from = new float[n * Channels];
        for (int i = 0; i < n; i++)
        {
            var part = data.parts[i];
            var parent = part.parentIndex >= 0 ? _joints[part.parentIndex] : transform;
            var joint = parent.Find(part.name);
            if (joint == null)
            {
                var go = new GameObject(part.name, gameObject.scene);
                go.layer = gameObject.layer;
                go.transform.SetParent(parent, false);
                joint = go.transform;
            }
            _joints[i] = joint;
            var artT = joint.Find("art");
            GameObject art;
            if (artT == null)
            {
                art = new GameObject("art", gameObject.scene);
                art.layer = gameObject.layer;
                art.transform.SetParent(joint, false);
            }
            else art = artT.gameObject;
            var sr = art.GetComponent<SpriteRenderer>() ?? art.AddComponent(new SpriteRenderer());
            sr.sprite = part.sprite.Length > 0 ? Sprite.Load(part.sprite) : ShapeSprites.Get(part.shape, part.size);
            string? worn = null;
            if (skin.Length > 0 && data.skins.TryGetValue(skin, out var map)) map.TryGetValue(part.name, out worn);
            _skinColor[i] = part.color;
            if (worn != null)
            {
                if (worn.Length == 0) sr.sprite = null;
                else if (worn.StartsWith('#')) { Color.TryParseHex(worn, out var c); _skinColor[i] = c; }
                else sr.sprite = Sprite.Load(worn);
            }
            var size = part.size.X > 0 && part.size.Y > 0 ? part.size : sr.sprite?.worldSize ?? Vector2.One;
            sr.size = size;
            // The picture is moved so that its pivot sits on the joint.
            art.transform.localPosition = new Vector3((0.5f - part.pivot.X) * size.X, (0.5f - part.pivot.Y) * size.Y, 0);
            _renderers[i] = sr;
        }
        ApplySorting();
    }

    private void ApplySorting()
    {
        _appliedOrder = sortingOrder;
        if (_data == null) return;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (r == null || r.IsDestroyed) continue;
            r.sortingOrder = sortingOrder + _data.parts[i].order;
            r.sortingLayerName = sortingLayerName;
        }
    }

    /// <summary>Puts on a skin of the skeleton (empty: the rest look); what is playing goes on playing.</summary>
    public void SetSkin(string skinName)
    {
        skin = skinName ?? "";
        if (_data == null) return;
        if (skin.Length > 0 && !_data.skins.ContainsKey(skin)) EngineErrors.Warn($"object '{transform.GetPath()}': skeleton '{_data.name}' has no skin '{skin}'");
        BuildParts(_data);
        ApplyPose(0f);
    }

    /// <summary>Plays an animation on a track at once (see <see cref="AnimationState.SetAnimation"/>).</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        if (_state == null) { EngineErrors.Warn($"object '{transform.GetPath()}' has no skeleton to play '{animationName}' on"); return null; }
        var e = _state.SetAnimation(track, animationName, loop);
        ApplyPose(0f);
        return e;
    }

    /// <summary>Queues an animation after the current one (see <see cref="AnimationState.AddAnimation"/>).</summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay = 0f)
    {
        if (_state == null) { EngineErrors.Warn($"object '{transform.GetPath()}' has no skeleton to queue '{animationName}' on"); return null; }
        return _state.AddAnimation(track, animationName, loop, delay);
    }

    /// <summary>The joint object of a part, or null.</summary>
    public Transform? FindPart(string partName)
    {
        if (_data == null) return null;
        int i = _data.FindPart(partName);
        return i >= 0 ? _joints[i] : null;
    }

    public override void Update()
    {
        if (_state == null) return;
        if (_appliedOrder != sortingOrder) ApplySorting();
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * timeScale;
        if (dt <= 0f) return;
        _state.Update(dt);
        ApplyPose(dt);
    }

    private void ApplyPose(float dt)
    {
        if (_data == null || _state == null) return;
        int n = _data.parts.Count;
        Identity(_pose, n);
        for (int t = 0; t < _state.TrackCount; t++)
        {
            var e = _state.GetCurrent(t);
            if (e == null) continue;
            if (e.mixingFrom != null && e.MixDuration > 0f && e.mixTime < e.MixDuration)
            {
                // Blend what the previous animation shows into what this one shows.
                Array.Copy(_pose, _from, _pose.Length);
                Evaluate(e.mixingFrom, _from);
                Evaluate(e, _pose);
                float k = Tweens.Evaluate(Ease.InOutSine, e.mixTime / e.MixDuration);
                for (int i = 0; i < _pose.Length; i++) _pose[i] = _from[i] + (_pose[i] - _from[i]) * k;
            }
            else Evaluate(e, _pose);
        }
        for (int i = 0; i < n; i++)
        {
            var j = _joints[i];
            if (j == null || j.gameObject.IsDestroyed) continue;
            var part = _data.parts[i];
            int b = i * Channels;
            j.localPosition = new Vector3(part.position.X + _pose[b + 1], part.position.Y + _pose[b + 2], j.localPosition.Z);
            j.localAngle = part.rotation + _pose[b];
            j.localScale = new Vector3(part.scale.X * _pose[b + 3], part.scale.Y * _pose[b + 4], 1f);
            var r = _renderers[i];
            if (r != null && !r.IsDestroyed)
            {
                var pc = i < _skinColor.Length ? _skinColor[i] : part.color;
                r.color = new Color(pc.r * tint.r, pc.g * tint.g, pc.b * tint.b, Math.Clamp(pc.a * tint.a * _pose[b + 5], 0f, 1f));
            }
        }
    }

    private static void Identity(float[] pose, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int b = i * Channels;
            pose[b] = 0; pose[b + 1] = 0; pose[b + 2] = 0; pose[b + 3] = 1; pose[b + 4] = 1; pose[b + 5] = 1;
        }
    }

    private static void Evaluate(TrackEntry e, float[] pose)
    {
        float d = e.Animation.duration;
        float t = e.TrackTime;
        if (d > 0f) t = e.Loop ? t % d : MathF.Min(t, d);
        else t = 0f;
        var tl = e.Animation.timelines;
        for (int i = 0; i < tl.Count; i++)
        {
            var line = tl[i];
            float v = line.Evaluate(t);
            int b = line.partIndex * Channels;
            switch (line.property)
            {
                case SkeletonProperty.Rotate: pose[b] = v; break;
                case SkeletonProperty.X: pose[b + 1] = v; break;
                case SkeletonProperty.Y: pose[b + 2] = v; break;
                case SkeletonProperty.Scale: pose[b + 3] = v; pose[b + 4] = v; break;
                case SkeletonProperty.ScaleX: pose[b + 3] = v; break;
                case SkeletonProperty.ScaleY: pose[b + 4] = v; break;
                case SkeletonProperty.Alpha: pose[b + 5] = v; break;
            }
        }
    }

    /// <summary>The animation playing on track 0 ("" when none).</summary>
    public string CurrentAnimationName => _state?.GetCurrent(0)?.Animation.name ?? "";
}
