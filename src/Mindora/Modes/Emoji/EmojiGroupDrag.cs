using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Modes.Emoji;

/// <summary>
/// The emoji-group game: pictures on <see cref="lay"/> are carried onto the active zone (the first of
/// <see cref="listCheck"/>); a right match fades that group away and opens the next zone. Won when every
/// zone has been matched.
/// </summary>
public class EmojiGroupDrag : IGame
{
    public static EmojiGroupDrag? Instance { get; private set; }

    public int lay;
    /// <summary>How much higher than the finger the carried picture rides.</summary>
    public float offsetY;
    public GameObject? trueObj;
    public GameObject? falseObj;
    /// <summary>The zones still to match, the active one first.</summary>
    public List<EmojiGroupCheck> listCheck = new();
    /// <summary>A wrong picture let go in the open zone loses the level (after its cross) instead of going home.</summary>
    public bool wrongLoses;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Transform? trans;
    [NonSerializedState] public EmojiGroupObj? eObj;
    [NonSerializedState] public float startZ;
    [NonSerializedState] public Vector2 mousePos;
    [NonSerializedState] public Vector2 offSet;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Update()
    {
        var m = Map;
        if (m != null && m.isFinished) return;
        var p = LevelInput.TouchPoint();
        mousePos = p;
        if (Input.GetMouseButtonDown(0) && !isDragging && !LevelInput.OverUI && LevelInput.LockOpen)
        {
            var hit = LevelInput.HitAt(p, lay);
            var obj = hit?.gameObject.GetComponent<EmojiGroupObj>();
            if (obj != null && !obj.isDeactive)
            {
                eObj = obj;
                trans = obj.transform;
                isDragging = true;
                startZ = trans.position.Z;
                offSet = trans.position.XY() - p;
            }
        }
        if (Input.GetMouseButtonUp(0) && isDragging)
        {
            isDragging = false;
            eObj?.EndDrag();
            if (trans != null && !trans.gameObject.IsDestroyed)
            {
                var q = trans.position;
                trans.position = new Vector3(q.X, q.Y, startZ);
            }
        }
        if (isDragging && trans != null && !trans.gameObject.IsDestroyed)
            trans.position = new Vector3(p.X + offSet.X, p.Y + offSet.Y + offsetY, 0);
    }

    /// <summary>Shows a mark again at a point so its appearance plays once more.</summary>
    public static void Reshow(GameObject? mark, Vector3 at)
    {
        if (mark == null) return;
        mark.SetActive(false);
        mark.transform.position = new Vector3(at.X, at.Y, 0);
        mark.SetActive(true);
    }

    /// <summary>A zone was matched: it leaves the list; the last one wins, otherwise its group fades away and the next zone opens.</summary>
    public void Check(EmojiGroupCheck zone)
    {
        listCheck.Remove(zone);
        if (listCheck.Count == 0) { OnFinish(); return; }
        zone.ego?.OnTrue();
        foreach (var art in zone.listArt)
        {
            if (art == null) continue;
            Tweens.Kill(art);
            FadeOut(art, 0.4f);
        }
        listCheck[0]?.gameObject.SetActive(true);
    }

    /// <summary>Tweens every colour of an object to transparent white.</summary>
    public static void FadeOut(GameObject go, float seconds)
    {
        foreach (var c in go.GetComponents<IColorTarget>()) Tweens.ColorTo(c, new Color(1, 1, 1, 0), seconds);
    }
}
