using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Modes.Emoji;

/// <summary>One emoji of the emoji-row game: belongs to row <see cref="id"/>, goes back to where it started after a wrong drop.</summary>
public class EmojiObj : Component
{
    public int id;
    public SpriteRenderer? sr;
    public int startLayer;
    public bool isSetLayer;
    /// <summary>Once placed, the emoji moves to layer 13.</summary>
    public bool isSetLayerMask;
    public Animator? anim;
    public Color toCl = Color.white;
    public bool notAutoMove;
    [NonSerializedState] public Vector3 startPoint;
    [NonSerializedState] public bool isSetted;
    [NonSerializedState] public bool autoMove;

    public override void Start()
    {
        startPoint = transform.position;
        sr ??= GetComponent<SpriteRenderer>();
        if (sr != null) startLayer = sr.sortingOrder;
    }

    /// <summary>Stops its scripted moves, holds still and draws above its neighbours.</summary>
    [ContentCallable]
    public void Dragging()
    {
        StopAllCoroutines();
        autoMove = false;
        Motion.Stop(transform);
        var rb = GetComponent<Rigidbody2D>();
        if (rb != null) { rb.velocity = Vector2.Zero; rb.angularVelocity = 0; }
        if (sr != null) sr.sortingOrder = startLayer + 1;
    }

    [ContentCallable]
    public void EndDrag()
    {
        if (sr != null) sr.sortingOrder = isSetLayer ? startLayer - 1 : startLayer;
    }

    [ContentCallable]
    public void FadeColor(float t)
    {
        if (sr != null) Tweens.ColorTo(sr, toCl, t);
    }

    [ContentCallable]
    public void TurnOffAnim(Animator animator)
    {
        if (animator == null) return;
        animator.enabled = false;
        animator.transform.localScale = Vector3.One;
    }

    /// <summary>Goes back to its start point in 0.3 s (a scripted move, over after 0.31 s).</summary>
    [ContentCallable]
    public void MoveToStart()
    {
        if (!gameObject.activeInHierarchy) return;
        StopAllCoroutines();
        StartCoroutine(ScriptedMove(startPoint, 0.3f));
    }

    /// <summary>A scripted move: the row game ignores the emoji until it is over (0.01 s after the tween).</summary>
    public IEnumerator ScriptedMove(Vector3 to, float seconds)
    {
        autoMove = true;
        Motion.Stop(transform);
        Motion.Move(transform, to, seconds);
        yield return new WaitForSeconds(seconds + 0.01f);
        autoMove = false;
    }
}
