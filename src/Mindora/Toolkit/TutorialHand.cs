using System.Numerics;
using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>
/// A pointing hand that shows a level's first move: it presses down on the first point of
/// <see cref="path"/>, drags through the others, lifts, and starts over. It goes away as soon as the
/// player puts a finger on the level. Its fingertip is the picture's top middle.
/// </summary>
public class TutorialHand : Component
{
    /// <summary>Content path of the picture, e.g. "art/emoji/backhand_index_pointing_up".</summary>
    [ContentPath] public string art = "art/emoji/backhand_index_pointing_up";

    /// <summary>The points the fingertip goes through, in world units.</summary>
    public List<Vector2> path = new();

    /// <summary>Seconds from one point of the path to the next.</summary>
    public float secondsPerStep = 0.45f;

    /// <summary>Width and height of the picture, in world units.</summary>
    public float size = 1f;

    public int sortingOrder = 40;

    /// <summary>The way the finger went is drawn behind it as a pale line.</summary>
    public bool trail = true;

    /// <summary>Sorting order of the line: below the pieces, as the game's own lines are.</summary>
    public int trailOrder = -1;

    [NonSerializedState] private SpriteRenderer? _sr;
    [NonSerializedState] private LineRenderer? _trail;
    [NonSerializedState] private readonly List<Vector3> _trailPoints = new();
    [NonSerializedState] private float _clock;

    private const float Press = 0.35f, Lift = 0.35f, Rest = 0.5f;

    public override void Awake()
    {
        _sr = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        if (_sr.sprite == null && !string.IsNullOrEmpty(art)) _sr.sprite = Sprite.Load(art);
        _sr.sortingOrder = sortingOrder;
        if (_sr.sprite != null)
        {
            var s = _sr.sprite.worldSize;
            float k = size / MathF.Max(s.X, s.Y);
            if (k > 0 && float.IsFinite(k)) transform.localScale = new Vector3(k, k, 1f);
        }
        if (trail)
        {
            var line = new GameObject("Trail");
            line.transform.SetParent(transform.parent, false);
            _trail = line.AddComponent<LineRenderer>();
            _trail.startWidth = _trail.endWidth = size * 0.14f;
            _trail.numCapVertices = 6;
            _trail.numCornerVertices = 4;
            _trail.sortingOrder = trailOrder;
        }
        Place(0f);
    }

    public override void OnDisable()
    {
        if (_trail != null && !_trail.IsDestroyed) _trail.gameObject.SetActive(false);
    }

    /// <summary>Seconds of one showing: the press, the drag, the lift and a rest.</summary>
    public float Cycle => Press + secondsPerStep * Math.Max(0, path.Count - 1) + Lift + Rest;

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0) && (GameController.Instance?.canTap ?? true) && !Controller.IsPointerOverUIObject())
        {
            gameObject.SetActive(false);
            return;
        }
        _clock = (_clock + Time.unscaledDeltaTime) % MathF.Max(0.01f, Cycle);
        Place(_clock);
    }

    /// <summary>Puts the hand where it is <paramref name="t"/> seconds into a showing.</summary>
    public void Place(float t)
    {
        if (path.Count == 0) return;
        float drag = secondsPerStep * (path.Count - 1);
        Vector2 tip;
        float press; // 1 = pressed down (the hand tilted a little), 0 = lifted
        float alpha = 1f;
        int passed = 0; // path points already behind the fingertip
        if (t < Press) { tip = path[0]; press = t / Press; }
        else if (t < Press + drag)
        {
            float u = (t - Press) / secondsPerStep;
            int i = Math.Min((int)u, path.Count - 2);
            tip = Vector2.Lerp(path[i], path[i + 1], u - i);
            press = 1f;
            passed = i + 1;
        }
        else if (t < Press + drag + Lift) { tip = path[^1]; press = 1f - (t - Press - drag) / Lift; passed = path.Count - 1; }
        else { tip = path[^1]; press = 0f; alpha = 0f; passed = path.Count - 1; }
        if (_trail != null)
        {
            _trailPoints.Clear();
            for (int i = 0; i < passed; i++) _trailPoints.Add(new Vector3(path[i], 0f));
            _trailPoints.Add(new Vector3(tip, 0f));
            if (_trailPoints.Count < 2) _trailPoints.Add(new Vector3(tip, 0f));
            _trail.SetPositions(_trailPoints);
            var c = Color.Hex("#4A90E2");
            c.a = 0.6f * alpha * (passed > 0 || t >= Press ? 1f : 0f);
            _trail.color = c;
        }
        if (t < Press * 0.5f) alpha = t / (Press * 0.5f);
        var p = transform.position;
        float h = _sr?.sprite != null ? _sr.sprite.worldSize.Y * transform.localScale.Y : size;
        // The fingertip is the top of the picture: the hand hangs below the point.
        transform.position = new Vector3(tip.X, tip.Y - h * 0.5f, p.Z);
        transform.localEulerAngles = new Vector3(0f, 0f, 10f * press);
        if (_sr != null) _sr.color = new Color(1f, 1f, 1f, alpha);
    }
}
