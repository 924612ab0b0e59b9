using Mindora.Engine;

namespace Mindora.Modes.BallSort;

/// <summary>
/// One ball of a ball-sort level. It changes its face now and then; while it is the held ball its
/// trigger finds the holder it would go to, and it turns the "wrong" tint over a full holder.
/// </summary>
public class BallSort : Component
{
    public int ballId;
    public BallHolder? currentBallHolder;
    public List<Sprite> spriteList = new();
    /// <summary>The picture in the ball's child.</summary>
    public SpriteRenderer? sprite;
    public Color normal = Color.white;
    public Color wrong = new(1f, 0.45f, 0.45f, 1f);
    public BallHolder? tempHolder;

    public int BallId => ballId;

    public override void Awake() => sprite ??= GetComponentInChildren<SpriteRenderer>(true);

    public override void Start()
    {
        // The first change after 2 to 4 s, then again at an interval drawn once in the same range.
        InvokeRepeating(nameof(ChangeSprite), SharedRandom.Range(2f, 4f), SharedRandom.Range(2f, 4f));
    }

    public void InitBallData(int id, BallHolder holder, Emotion? emotion)
    {
        ballId = id;
        currentBallHolder = holder;
        spriteList = emotion?.sprites ?? new List<Sprite>();
        ChangeSprite();
    }

    /// <summary>Shows a face picked at random among the kind's faces.</summary>
    public void ChangeSprite()
    {
        if (sprite == null || spriteList.Count == 0) return;
        sprite.sprite = spriteList[SharedRandom.Range(0, spriteList.Count)];
    }

    public void SetLayer(int layer)
    {
        if (sprite != null) sprite.sortingOrder = layer;
    }

    public void SetColor(Color c)
    {
        if (sprite != null) sprite.color = c;
    }

    private bool IsHeld => currentBallHolder?.ballSortControl is { } c && c.currentBallOnMouse == this;

    /// <summary>The holder a collider tagged "FinishBox" belongs to, when it is not this ball's own.</summary>
    private BallHolder? OtherHolder(Collider2D other)
    {
        if (!other.gameObject.CompareTag("FinishBox")) return null;
        var h = other.gameObject.GetComponentInParent<BallHolder>();
        return h == null || h == currentBallHolder ? null : h;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsHeld) return;
        var h = OtherHolder(other);
        if (h == null || currentBallHolder == null) return;
        tempHolder = h;
        if (h.ballObjectList.Count >= h.Capacity) SetColor(wrong);
        else currentBallHolder.currentSuitableHolder = h;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!IsHeld) return;
        var h = OtherHolder(other);
        if (h == null || currentBallHolder == null) return;
        tempHolder = h;
        if (h.ballObjectList.Count >= h.Capacity) SetColor(normal);
        currentBallHolder.currentSuitableHolder = null;
    }
}
