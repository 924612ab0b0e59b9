using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Toolkit;

/// <summary>Which collider a drawn line gets.</summary>
public enum ColliderTypeChoices { Polygon_Collider = 0, Edge_Collider = 1 }

/// <summary>What the fingertip does when it meets an obstacle while drawing.</summary>
public enum overlapHandlingChoices { Follow_The_Edge = 0, Cut_After_Collision = 1, None = 2 }

/// <summary>
/// The line drawing of a draw level: a stroke of the finger leaves a line, and when the finger lifts
/// the line becomes a physical body with a collider along the stroke (a band of the line's width with
/// round ends, or an edge), which then falls unless it is frozen. Strokes that start on a forbidden
/// tag are refused and leave nothing; a press without movement leaves no line but still counts as a
/// finished stroke. The ink limit stops the line growing.
/// </summary>
public class DrawingManager : Component
{
    public const string DrawingLayer = "People";
    public const string FinishedLayer = "LPeo";
    public const string FinishedTag = "Ball";
    public const float SoundEvery = 0.3f;

    /// <summary>The template of a drawn line: line renderer, rigid body, edge collider and polygon collider.</summary>
    public GameObject? path;
    /// <summary>Parent of every drawn line.</summary>
    public GameObject? listClones;
    /// <summary>The fingertip body (collider, target joint); the first child when left out.</summary>
    public GameObject? mousePointer;
    /// <summary>Marker shown at a line's centre of mass when <see cref="showMassCenter"/>.</summary>
    public GameObject? massCenter;
    /// <summary>Obstacles for the fingertip.</summary>
    public int layerMask;
    public Color colorStart = Color.black, colorEnd = Color.black;
    public PhysicsMaterial2D? material;
    public float widthStart = 0.1f, widthEnd = 0.1f;
    public float offsetX, offsetY;
    /// <summary>Least fingertip travel between two sampled points.</summary>
    public float verticesDistance = 0.1f;
    /// <summary>The finished line never moves.</summary>
    public bool fixedPosition;
    public ColliderTypeChoices colliderType = ColliderTypeChoices.Polygon_Collider;
    public bool showMassCenter;
    /// <summary>Samples per world unit when averaging the centre of mass.</summary>
    public int massCenterPrecision = 10;
    /// <summary>Mass from the collider's area times <see cref="massScale"/> (else <see cref="massScale"/> itself).</summary>
    public bool dynamicMass;
    public float massScale = 1f;
    public float gravityScale = 1f;
    public overlapHandlingChoices overlapHandling = overlapHandlingChoices.Follow_The_Edge;
    /// <summary>Comma-separated tags on which a stroke may not start.</summary>
    public string tagCantDraw = "";
    /// <summary>Longest line (the ink); 0 is unlimited.</summary>
    public float lenghLimit;
    public bool useCombinedClick;
    public KeyCode combinedKey = KeyCode.LeftControl;
    /// <summary>Run when a stroke ends.</summary>
    public ActionList onEndDraw = new();
    /// <summary>The finished line stays where it is drawn (kinematic).</summary>
    public bool isFreeze;
    /// <summary>Run <see cref="onEndDraw"/> for the first finished stroke only.</summary>
    public bool isUsingEndActionOneTime;
    /// <summary>Every line is removed when its stroke ends.</summary>
    public bool isCleanEndDraw;
    /// <summary>Corner vertices of the line renderer.</summary>
    public int numConv = 5;

    [NonSerializedState] public string[] tagsCantdraw = Array.Empty<string>();
    [NonSerializedState] public GameObject? clone;
    [NonSerializedState] public LineRenderer? pathLineRenderer;
    [NonSerializedState] public EdgeCollider2D? pathEdgeCollider;
    [NonSerializedState] public PolygonCollider2D? pathPolygonCollider;
    [NonSerializedState] public Rigidbody2D? pathRigidbody;
    [NonSerializedState] public List<Vector2> newVerticies = new();
    [NonSerializedState] public List<Vector2> newVerticies_ = new();
    [NonSerializedState] public List<Vector2> newVerticies2 = new();
    [NonSerializedState] public int posCount;
    [NonSerializedState] public float lineLength;
    [NonSerializedState] public Vector3 prevPosMouse;
    [NonSerializedState] public Vector2 centerOfMass;
    [NonSerializedState] public int centerOfMassCount;
    [NonSerializedState] public float colliderAngle;
    [NonSerializedState] public Collider2D? hit;
    [NonSerializedState] public Collider2D? mouseRay;
    [NonSerializedState] public bool mouseHit;
    [NonSerializedState] public bool canDraw = true;
    [NonSerializedState] public bool drawing;
    [NonSerializedState] public bool isUsingEnd;
    [NonSerializedState] public float timerDelay;
    [NonSerializedState] public int delayEffect;
    [NonSerializedState] public static int cloneNumber;

    private Collider2D? _tipCollider;
    private TargetJoint2D? _tipJoint;
    private Rigidbody2D? _tipBody;

    public override void Start()
    {
        if (mousePointer == null && transform.childCount > 0) mousePointer = transform.GetChild(0).gameObject;
        cloneNumber = 0;
        tagsCantdraw = tagCantDraw.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (path?.GetComponent<LineRenderer>() is LineRenderer lr)
        {
            lr.useWorldSpace = false;
            lr.startColor = colorStart; lr.endColor = colorEnd;
            lr.startWidth = widthStart; lr.endWidth = widthEnd;
        }
        posCount = 0;
        if (mousePointer != null)
        {
            _tipCollider = mousePointer.GetComponent<Collider2D>();
            _tipJoint = mousePointer.GetComponent<TargetJoint2D>();
            _tipBody = mousePointer.GetComponent<Rigidbody2D>();
            if (_tipJoint != null) _tipJoint.autoConfigureTarget = false;
            // The fingertip pushes obstacles' edges, never the lines it draws.
            foreach (var layer in new[] { DrawingLayer, FinishedLayer })
            {
                var l = Layers.NameToLayer(layer);
                if (l >= 0) Physics2D.IgnoreLayerCollision(mousePointer.layer, l);
            }
        }
    }

    private static Vector2 Touch() => LevelInput.TouchPoint();
    private Vector2 TouchWithOffset() => Touch() + new Vector2(offsetX, offsetY);
    private Vector2 Fingertip() => mousePointer != null ? mousePointer.transform.position.XY() : TouchWithOffset();

    public override void Update()
    {
        if (!LevelInput.LockOpen || LevelInput.MapFinished) return;
        if (overlapHandling == overlapHandlingChoices.Cut_After_Collision)
        {
            hit = mousePointer != null ? Physics2D.OverlapPoint(Fingertip(), layerMask) : null;
            mouseRay = Physics2D.OverlapPoint(Touch(), layerMask);
        }
        if (Input.GetMouseButtonDown(0))
        {
            if (!LevelInput.OverUI && !drawing) InitStartPoint();
        }
        else if (Input.GetMouseButton(0))
        {
            if (drawing && (lenghLimit == 0 || lineLength < lenghLimit)) Drawing();
        }
        else if (Input.GetMouseButtonUp(0) && drawing) EndDrawing();
    }

    public override void FixedUpdate()
    {
        if (Input.touchCount > 0 && _tipJoint != null) _tipJoint.target = TouchWithOffset();
    }

    /// <summary>A stroke begins: refused on a forbidden tag, otherwise the fingertip jumps to the finger and a new line starts.</summary>
    public void InitStartPoint()
    {
        canDraw = true;
        var under = LevelInput.HitAt(Touch(), Physics2D.AllLayers);
        if (under != null && Array.IndexOf(tagsCantdraw, under.gameObject.tag) >= 0)
        {
            canDraw = false;
            return;
        }
        drawing = true;
        if (mousePointer != null)
        {
            var p = TouchWithOffset();
            mousePointer.transform.position = new Vector3(p, mousePointer.transform.position.Z);
            if (_tipBody != null) { _tipBody.position = p; _tipBody.velocity = Vector2.Zero; }
            if (_tipJoint != null) _tipJoint.target = p;
            if (overlapHandling == overlapHandlingChoices.Follow_The_Edge && _tipCollider != null) _tipCollider.isTrigger = false;
            mousePointer.transform.localScale = new Vector3(widthEnd, widthEnd, widthEnd);
        }
        CreateLine();
        centerOfMass = Vector2.Zero;
        centerOfMassCount = 0;
        if (clone != null)
        {
            var people = Layers.NameToLayer(DrawingLayer);
            if (people >= 0) clone.layer = people;
        }
    }

    /// <summary>Makes the line of a new stroke from the template, with its first point at the fingertip.</summary>
    public void CreateLine()
    {
        if (path == null) return;
        clone = EngineObject.Instantiate(path, listClones?.transform);
        clone.name = "Drawing" + cloneNumber++;
        clone.transform.position = Vector3.Zero;
        clone.transform.rotation = Quaternion.Identity;
        clone.SetActive(true);
        pathLineRenderer = clone.GetComponent<LineRenderer>();
        pathEdgeCollider = clone.GetComponent<EdgeCollider2D>();
        pathPolygonCollider = clone.GetComponent<PolygonCollider2D>();
        pathRigidbody = clone.GetComponent<Rigidbody2D>();
        if (pathRigidbody != null)
        {
            pathRigidbody.bodyType = RigidbodyType2D.Kinematic;
            pathRigidbody.gravityScale = gravityScale;
            pathRigidbody.centerOfMass = Vector2.Zero;
        }
        newVerticies.Clear(); newVerticies_.Clear(); newVerticies2.Clear();
        var tip = Fingertip();
        if (pathLineRenderer != null)
        {
            pathLineRenderer.useWorldSpace = false;
            pathLineRenderer.startWidth = widthStart; pathLineRenderer.endWidth = widthEnd;
            pathLineRenderer.startColor = colorStart; pathLineRenderer.endColor = colorEnd;
            pathLineRenderer.positionCount = 1;
            pathLineRenderer.SetPosition(0, new Vector3(tip, 0));
            pathLineRenderer.numCornerVertices = numConv;
        }
        var local = clone.transform.InverseTransformPoint(new Vector3(tip, 0)).XY();
        newVerticies.Add(local);
        newVerticies_.Add(local);
        if (colliderType == ColliderTypeChoices.Edge_Collider)
        {
            if (pathPolygonCollider != null) { EngineObject.Destroy(pathPolygonCollider); pathPolygonCollider = null; }
            if (pathEdgeCollider != null) pathEdgeCollider.points = new[] { local, local };
        }
        else
        {
            if (pathEdgeCollider != null) { EngineObject.Destroy(pathEdgeCollider); pathEdgeCollider = null; }
            if (pathPolygonCollider != null) pathPolygonCollider.paths = Array.Empty<Vector2[]>();
        }
        prevPosMouse = new Vector3(tip, 0);
    }

    /// <summary>While the finger is held (and the stroke was not refused): notes a collision, then samples the line.</summary>
    public void Drawing()
    {
        if (!canDraw) return;
        if (useCombinedClick && !Input.GetKey(combinedKey)) return;
        if (hit != null) mouseHit = true;
        DrawVisibleLine();
    }

    /// <summary>Adds the fingertip to the line once it is far enough from the last point; the collider grows with it unless the fingertip met an obstacle.</summary>
    public void DrawVisibleLine()
    {
        if (clone == null) return;
        var tip = clone.transform.InverseTransformPoint(new Vector3(Fingertip(), 0)).XY();
        var last = newVerticies_[^1];
        if (Vector2.Distance(tip, last) <= verticesDistance) return;
        if (posCount == 1)
        {
            var from = newVerticies[^1];
            foreach (var k in new[] { 0.5f, 0.75f, 0.875f }) newVerticies.Add(Vector2.Lerp(from, tip, k));
        }
        var step = Vector2.Distance(tip, last);
        if (lenghLimit > 0 && lineLength + step > lenghLimit)
        {
            // The last piece of ink reaches exactly to the limit.
            tip = last + (tip - last) * ((lenghLimit - lineLength) / step);
            step = lenghLimit - lineLength;
        }
        lineLength += step;
        posCount++;
        if (pathLineRenderer != null)
        {
            pathLineRenderer.positionCount = posCount + 1;
            pathLineRenderer.SetPosition(posCount, new Vector3(tip, 0));
        }
        newVerticies_.Add(tip);
        if (mouseHit) return;
        newVerticies.Add(tip);
        if (colliderType == ColliderTypeChoices.Edge_Collider)
        {
            if (newVerticies.Count >= 3 && pathEdgeCollider != null)
            {
                pathEdgeCollider.points = newVerticies.ToArray();
                pathEdgeCollider.sharedMaterial = material;
            }
            return;
        }
        if (pathPolygonCollider != null)
        {
            BuildOutline(newVerticies, reuseLastAngle: false);
            pathPolygonCollider.paths = BandPieces();
            pathPolygonCollider.sharedMaterial = material;
        }
        delayEffect++;
        if (timerDelay > 0) timerDelay -= Time.deltaTime;
        else
        {
            timerDelay = SoundEvery;
            SoundManager.Instance?.PlaySFX(SFX.drawSfx, 0.6f, 0f);
        }
    }

    /// <summary>The finger lifted: the line becomes a body (or goes, when it holds a single point or lines are cleaned away).</summary>
    public void EndDrawing()
    {
        delayEffect = 0;
        if (canDraw && clone != null)
        {
            if (_tipCollider != null) _tipCollider.isTrigger = true;
            mouseHit = false;
            var tip = clone.transform.InverseTransformPoint(new Vector3(Fingertip(), 0)).XY();
            if (lenghLimit > 0 && lineLength >= lenghLimit) tip = newVerticies_[^1];
            if (colliderType == ColliderTypeChoices.Edge_Collider)
            {
                newVerticies.Add(tip);
                if (pathEdgeCollider != null) { pathEdgeCollider.points = newVerticies.ToArray(); pathEdgeCollider.sharedMaterial = material; }
            }
            else if (newVerticies.Count >= 2)
            {
                newVerticies.Add(tip);
                BuildOutline(newVerticies, reuseLastAngle: true);
                var r = widthStart / 2f;
                foreach (var at in new[] { newVerticies[0], newVerticies[^2] })
                    clone.AddComponent(new CircleCollider2D { radius = r, offset = at, sharedMaterial = material });
                if (pathPolygonCollider != null)
                {
                    pathPolygonCollider.paths = BandPieces();
                    pathPolygonCollider.sharedMaterial = material;
                }
                CalculatesPrevCenterOfMassAndMass(newVerticies.Count - 1);
                clone.tag = FinishedTag;
                var lpeo = Layers.NameToLayer(FinishedLayer);
                if (lpeo >= 0) clone.layer = lpeo;
                if (!(widthStart == 0 && widthEnd == 0) && pathRigidbody != null && centerOfMassCount > 0)
                    pathRigidbody.centerOfMass = centerOfMass / centerOfMassCount;
            }
            if (pathRigidbody != null)
            {
                if (dynamicMass)
                {
                    pathRigidbody.bodyType = RigidbodyType2D.Dynamic;
                    var auto = pathRigidbody.GetAutoMass();
                    pathRigidbody.useAutoMass = false;
                    pathRigidbody.mass = auto * massScale;
                    pathRigidbody.bodyType = RigidbodyType2D.Kinematic;
                }
                else pathRigidbody.mass = massScale;
                if (showMassCenter && massCenter != null)
                {
                    var marker = EngineObject.Instantiate(massCenter, clone.transform);
                    marker.SetActive(true);
                    marker.transform.localPosition = new Vector3(centerOfMassCount > 0 ? centerOfMass / centerOfMassCount : newVerticies[0], 0);
                }
                if (!isFreeze) pathRigidbody.bodyType = RigidbodyType2D.Dynamic;
            }
            posCount = 0;
            if (!isUsingEndActionOneTime || !isUsingEnd)
            {
                isUsingEnd = true;
                onEndDraw.Invoke();
            }
        }
        canDraw = true;
        if (fixedPosition && pathRigidbody != null) pathRigidbody.bodyType = RigidbodyType2D.Static;
        drawing = false;
        if (clone != null && (newVerticies.Count <= 1 || isCleanEndDraw))
        {
            EngineObject.Destroy(clone);
            clone = null;
        }
        lineLength = 0;
    }

    /// <summary>The closed band around the stroke: one side forward, the other backward, as wide as the line at each point.</summary>
    public void BuildOutline(IReadOnlyList<Vector2> points, bool reuseLastAngle)
    {
        newVerticies2.Clear();
        int n = points.Count;
        var front = new List<Vector2>();
        for (int i = 0; i <= n - 2; i++)
        {
            var d = points[i + 1] - points[i];
            if (d.LengthSquared() > 1e-12f) colliderAngle = MathF.Atan2(d.Y, d.X) + MathF.PI / 2;
            else if (!(reuseLastAngle && i > 0)) colliderAngle = MathF.PI / 2;
            var normal = new Vector2(MathF.Cos(colliderAngle), MathF.Sin(colliderAngle));
            var w = widthStart + (widthEnd - widthStart) * Math.Clamp(n > 2 ? i / (float)(n - 2) : 0f, 0f, 1f);
            newVerticies2.Add(points[i] + normal * (w / 2));
            front.Add(points[i] - normal * (w / 2));
        }
        front.Reverse();
        newVerticies2.InsertRange(0, front);
    }

    /// <summary>
    /// The band cut into one four-sided piece per segment of the stroke. A stroke that curls round or
    /// crosses itself makes a band outline that crosses itself too, which cannot be split into convex
    /// parts; the pieces of each segment always can, and together they cover the same band.
    /// </summary>
    public Vector2[][] BandPieces()
    {
        int m = newVerticies2.Count / 2;
        if (m < 2) return newVerticies2.Count >= 3 ? new[] { newVerticies2.ToArray() } : Array.Empty<Vector2[]>();
        var pieces = new Vector2[m - 1][];
        // The outline holds one side backwards (m points), then the other forwards (m points).
        Vector2 Front(int k) => newVerticies2[m - 1 - k];
        Vector2 Back(int k) => newVerticies2[m + k];
        for (int k = 0; k < m - 1; k++) pieces[k] = new[] { Back(k), Back(k + 1), Front(k + 1), Front(k) };
        return pieces;
    }

    /// <summary>A length-weighted average of the stroke's segment midpoints (the sum and the count of what was added).</summary>
    public void CalculatesPrevCenterOfMassAndMass(int s)
    {
        centerOfMass = Vector2.Zero;
        centerOfMassCount = 0;
        if (newVerticies.Count <= 2)
        {
            centerOfMass = newVerticies[0];
            centerOfMassCount = 1;
            MyDebug.Log(newVerticies[0].X + "/" + newVerticies[0].Y);
            return;
        }
        for (int i = 0; i <= s - 2; i++)
        {
            var a = newVerticies[i];
            var b = newVerticies[i + 1];
            var k = Vector2.Distance(a, b) * massCenterPrecision;
            if (k < 0) continue;
            var mid = (a + b) / 2;
            int times = (int)MathF.Floor(k) + 1;
            centerOfMass += mid * times;
            centerOfMassCount += times;
        }
    }
}
