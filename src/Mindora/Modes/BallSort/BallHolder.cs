using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Modes.BallSort;

/// <summary>
/// One tube of a ball-sort level: a stack of balls sitting on its slot anchors, bottom first. A press
/// on its collider (tagged "FinishBox") picks its top ball; the release sends the ball to the holder it
/// was let go over, or back to its own slot.
/// </summary>
public class BallHolder : Component
{
    public BallSortControl? ballSortControl;
    public List<GameObject> ballObjectList = new();
    public List<Transform> ballTransList = new();
    public Transform? ballParentTransform;
    public BallHolder? currentSuitableHolder;

    public BallHolder? CurrentSuitableHolder { get => currentSuitableHolder; set => currentSuitableHolder = value; }

    /// <summary>How many balls the holder takes.</summary>
    public int Capacity => ballSortControl?.totalBallFor1Holder ?? 3;

    /// <summary>Where the balls live: the authored parent, else a "Balls" child made for them (never the holder itself, whose anchors must stay).</summary>
    private Transform BallParent
    {
        get
        {
            if (ballParentTransform != null && !ballParentTransform.gameObject.IsDestroyed) return ballParentTransform;
            var go = GameObject.CreateDetached("Balls");
            go.transform.SetParent(transform, false);
            ballParentTransform = go.transform;
            return ballParentTransform;
        }
    }

    /// <summary>Clears the holder and fills it with balls of these kinds (bottom first; null is empty).</summary>
    public void InitStack(List<int>? kinds)
    {
        var parent = BallParent;
        for (int i = parent.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(parent.GetChild(i).gameObject);
        ballObjectList.Clear();
        ActiveBall(kinds);
    }

    public void ActiveBall(List<int>? kinds)
    {
        var ctl = ballSortControl;
        if (kinds == null || ctl?.ballTemplate == null) return;
        for (int j = 0; j < kinds.Count; j++)
        {
            int k = kinds[j];
            var go = EngineObject.Instantiate(ctl.ballTemplate, BallParent);
            go.name = "Ball " + j;
            go.SetActive(true);
            var slot = j < ballTransList.Count ? ballTransList[j] : null;
            go.transform.localPosition = slot != null ? slot.localPosition : Vector3.Zero;
            go.transform.localScale = Vector3.One;
            var ball = go.GetComponent<BallSort>() ?? go.AddComponent<BallSort>();
            ball.InitBallData(k, this, k >= 0 && k < ctl.ballSpriteList.Count ? ctl.ballSpriteList[k] : null);
            ball.SetLayer(j + 1);
            ballObjectList.Add(go);
        }
    }

    public void PushABall(GameObject ball) => ballObjectList.Add(ball);

    public void PopABall()
    {
        if (ballObjectList.Count > 0) ballObjectList.RemoveAt(ballObjectList.Count - 1);
    }

    public bool IsCompleted() =>
        BallSortBoard.IsCompleted(ballObjectList.Select(b => b.GetComponent<BallSort>()?.BallId ?? -1).ToList(), Capacity);

    /// <summary>The ball on top, or null.</summary>
    public BallSort? TopBall => ballObjectList.Count > 0 ? ballObjectList[^1].GetComponent<BallSort>() : null;

    /// <summary>The world position of slot <paramref name="k"/> (bottom = 0).</summary>
    public Vector3 SlotPosition(int k)
    {
        if (k >= 0 && k < ballTransList.Count && ballTransList[k] != null) return ballTransList[k].position;
        return transform.position;
    }

    public override void OnMouseDown()
    {
        var ctl = ballSortControl;
        if (ctl == null || !ctl.canTap || LevelInput.MapFinished || !LevelInput.LockOpen) return;
        var top = TopBall;
        if (top == null) return;
        ctl.SetCurrentBallOnMouse(top);
        ctl.canTap = false;
    }

    public override void OnMouseUp()
    {
        var ctl = ballSortControl;
        if (ctl == null || !ctl.HaveBallOnMouse()) return;
        var ball = ctl.currentBallOnMouse!;
        if (ball.currentBallHolder != this) return;
        var t = currentSuitableHolder;
        if (t != null && t.ballObjectList.Count < t.Capacity)
            DoMove(ball.gameObject, t, t.ballObjectList.Count + 1, true);
        else
            DoMove(ball.gameObject, this, ballObjectList.Count, false);
    }

    /// <summary>Glides the top ball to the next slot of <paramref name="target"/> (a valid move) or back to its own slot.</summary>
    public void DoMove(GameObject obj, BallHolder target, int layer, bool isValid)
    {
        if (ballSortControl != null) ballSortControl.canTap = false;
        var to = isValid ? target.SlotPosition(target.ballObjectList.Count) : SlotPosition(ballObjectList.Count - 1);
        StartCoroutine(Glide(obj, target, to, layer, isValid));
    }

    private IEnumerator Glide(GameObject obj, BallHolder target, Vector3 to, int layer, bool isValid)
    {
        var ctl = ballSortControl;
        var speed = ctl?.speedMoveToTarget ?? 10f;
        var goal = new Vector2(to.X, to.Y);
        while (!obj.IsDestroyed && Vector2.Distance(obj.transform.position.XY(), goal) > 0.01f)
        {
            yield return WaitForEndOfFrame.Instance;
            if (obj.IsDestroyed) break;
            var p = obj.transform.position.XY();
            var step = speed * Time.deltaTime;
            var d = goal - p;
            var n = d.Length() <= step ? goal : p + d / d.Length() * step;
            obj.transform.position = new Vector3(n, 0);
        }
        var sm = SoundManager.Instance;
        sm?.PlaySFX(sm.soundBank?.appearClip, 1f, 0f);
        var ball = obj.IsDestroyed ? null : obj.GetComponent<BallSort>();
        ball?.SetLayer(layer);
        ball?.SetColor(ball.normal);
        if (isValid && ball != null)
        {
            ball.currentBallHolder = target;
            obj.transform.SetParent(target.BallParent, true);
            target.PushABall(obj);
            PopABall();
            ctl?.CheckWin();
        }
        currentSuitableHolder = null;
        ctl?.SetCurrentBallOnMouse(null);
        if (ctl != null) ctl.canTap = true;
    }
}
