using System.Collections;
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Modes.Emoji;

/// <summary>One picture of the emoji-group game; let go inside a zone it is judged there, anywhere else it goes back.</summary>
public class EmojiGroupObj : Component
{
    public int id;
    public float timeToMove = 0.4f;
    [NonSerializedState] public Vector3 startPoint;
    [NonSerializedState] public Vector3 to;
    [NonSerializedState] public bool isSet;
    [NonSerializedState] public bool isDeactive;
    [NonSerializedState] public EmojiGroupCheck? egc;

    public override void Start() => startPoint = transform.position;

    public void EndDrag()
    {
        to = isSet && egc != null ? egc.transform.position : startPoint;
        Tweens.Move(transform, to, timeToMove);
        if (gameObject.activeInHierarchy) StartCoroutine(AfterMove());
    }

    private IEnumerator AfterMove()
    {
        yield return new WaitForSeconds(timeToMove);
        if (isSet && egc != null) egc.CheckObj(this);
    }

    /// <summary>Matched: it can no longer be carried and fades away.</summary>
    [ContentCallable]
    public void OnTrue()
    {
        var col = GetComponent<Collider2D>();
        if (col != null) col.enabled = false;
        isDeactive = true;
        EmojiGroupDrag.FadeOut(gameObject, 0.4f);
        if (gameObject.activeInHierarchy) StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(0.41f);
        gameObject.SetActive(false);
    }

    [ContentCallable]
    public void OnTrueAction(Transform p)
    {
        if (p != null) to = p.position;
        isDeactive = true;
    }

    /// <summary>Back to the start after a wrong match.</summary>
    public IEnumerator ReturnLater(float delay, EmojiGroupCheck zone)
    {
        yield return new WaitForSeconds(delay);
        Tweens.Move(transform, startPoint, timeToMove);
        isSet = false;
        if (egc == zone) egc = null;
        if (zone.ego == this) zone.ego = null;
    }
}
