using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Modes.BallSort;

/// <summary>
/// The ball-sort level: builds every holder's stack from <see cref="levelData"/>, carries the held ball
/// after the finger, and wins when every holder is empty or full of one kind.
/// </summary>
public class BallSortControl : Component
{
    /// <summary>One text per holder, kinds from the bottom up joined by "." ("0.1.0"); "" is an empty holder.</summary>
    public List<string> levelData = new();
    public List<BallHolder> ballHolderList = new();
    public List<Emotion> ballSpriteList = new();
    /// <summary>The object copied for each ball (a <see cref="BallSort"/>, a picture in a child, a trigger collider).</summary>
    public GameObject? ballTemplate;
    public int totalBallFor1Holder = 3;
    public float speedMove = 15f;
    public float speedMoveToTarget = 10f;
    public ParticleSystem? emotionParticle;
    public ParticleSystem? likeParticle;
    public GameObject? tut;

    [NonSerializedState] public List<List<int>?> ballHolderIndexList = new();
    [NonSerializedState] public BallSort? currentBallOnMouse;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Vector2 offSet;
    [NonSerializedState] public bool canTap = true;

    public override void Start() => InitLevel();

    public void InitLevel()
    {
        ballHolderIndexList.Clear();
        for (int i = 0; i < levelData.Count; i++)
        {
            var s = levelData[i] ?? "";
            List<int>? kinds = null;
            if (s.Length > 0)
            {
                try { kinds = ConvertTextToCollum(s); }
                catch (FormatException e)
                {
                    MyDebug.Log($"ball sort '{name}': levelData {e.Message}");
                }
            }
            ballHolderIndexList.Add(kinds);
        }
        for (int i = 0; i < ballHolderList.Count; i++)
        {
            var h = ballHolderList[i];
            if (h == null) continue;
            h.ballSortControl ??= this;
            h.InitStack(i < ballHolderIndexList.Count ? ballHolderIndexList[i] : null);
        }
    }

    /// <summary>"0.1.0" → [0, 1, 0].</summary>
    public List<int> ConvertTextToCollum(string data) => BallSortBoard.ParseHolder(data);

    public void SetCurrentBallOnMouse(BallSort? ball)
    {
        currentBallOnMouse = ball;
        ball?.SetLayer(10);
    }

    public bool HaveBallOnMouse() => currentBallOnMouse != null && !currentBallOnMouse.IsDestroyed;

    public override void Update()
    {
        if (!HaveBallOnMouse()) return;
        var p = LevelInput.TouchPoint();
        var t = currentBallOnMouse!.transform;
        if (Input.GetMouseButtonDown(0))
        {
            isDragging = true;
            offSet = t.position.XY() - p;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            tut?.SetActive(false);
            isDragging = false;
        }
        else if (isDragging)
        {
            var f = Math.Clamp(speedMove * Time.deltaTime, 0f, 1f);
            var goal = p + offSet;
            var n = Vector2.Lerp(t.position.XY(), goal, f);
            t.position = new Vector3(n, 0);
        }
    }

    public bool IsWin()
    {
        foreach (var h in ballHolderList) if (h != null && !h.IsCompleted()) return false;
        return true;
    }

    public void CheckWin()
    {
        if (!IsWin()) return;
        LevelManager.Instance?.selectedLevelMap?.Finish();
        emotionParticle?.Play();
        likeParticle?.Play();
    }

    /// <summary>The board as it stands, for the solver and for tests.</summary>
    public BallSortBoard Board() => new(
        ballHolderList.Select(h => h == null ? new List<int>() : h.ballObjectList.Select(b => b.GetComponent<BallSort>()?.BallId ?? -1).ToList()),
        totalBallFor1Holder);
}
