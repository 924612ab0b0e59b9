using System.Globalization;
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>
/// Sliding obstacles inside a quiz level, on a 5×5 grid of cells 0 … 24: the first entry becomes the
/// piece to free, every further one an obstacle of its axis and length, each set on the middle of the
/// cells it covers. Which cells are taken is recorded; no rule reads it.
/// </summary>
public class EscapeControl : Component
{
    public const int Cells = 25;

    public List<ObjectEscape> objList = new();
    public GameObject? escapeObj;
    public GameObject? horizontalObstacles2;
    public GameObject? verticalObstacles2;
    public GameObject? horizontalObstacles3;
    public GameObject? verticalObstacles3;
    public Transform? spawnParent;
    [NonSerializedState] public List<int> freePosList = new();
    [NonSerializedState] public List<int> unitPos = new();
    /// <summary>The pieces made, in the order of <see cref="objList"/>.</summary>
    [NonSerializedState] public List<EscapeObject> spawned = new();

    public override void Start()
    {
        freePosList = Enumerable.Range(0, Cells).ToList();
        for (int i = 0; i < objList.Count; i++)
        {
            var e = objList[i];
            if (e == null) continue;
            var template = i == 0 ? escapeObj : TemplateOf(e);
            if (template == null) continue;
            var go = EngineObject.Instantiate(template, spawnParent ?? transform);
            go.name = i == 0 ? "Escape" : "Obstacle " + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var anchors = e.posList.Where(t => t != null).ToList();
            if (anchors.Count > 0)
            {
                var mean = anchors.Aggregate(Vector3.Zero, (s, t) => s + t.position) / anchors.Count;
                go.transform.position = new Vector3(mean.X, mean.Y, 0);
            }
            unitPos = anchors.Select(t => int.TryParse(t.gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : -1).ToList();
            foreach (var c in unitPos) freePosList.Remove(c);
            var piece = go.GetComponent<EscapeObject>() ?? go.AddComponent<EscapeObject>();
            piece.direction = e.dir;
            piece.currentPosList = new List<int>(unitPos);
            spawned.Add(piece);
        }
    }

    private GameObject? TemplateOf(ObjectEscape e) => (e.dir, e.lengthObj) switch
    {
        (Dir.Horizontal, LengthObject.Two) => horizontalObstacles2,
        (Dir.Vertical, LengthObject.Two) => verticalObstacles2,
        (Dir.Horizontal, LengthObject.Three) => horizontalObstacles3,
        _ => verticalObstacles3,
    };
}
