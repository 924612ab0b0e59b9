using System.Collections;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Core;

/// <summary>
/// The base of mode and mini-game controllers: reports a win to the level map after a delay, then runs
/// its win actions; a second report changes nothing.
/// </summary>
public class IGame : Component
{
    public float timeDelayFinish;
    public LevelMap? map;
    public ActionList actionOnWin = new();

    protected LevelMap? Map => map ?? GetComponentInParent<LevelMap>() ?? LevelMap.Current;

    public override void Awake() { map ??= GetComponentInParent<LevelMap>(); }

    [ContentCallable]
    public virtual void OnFinish() => StartCoroutine(DelayFinish());

    private IEnumerator DelayFinish()
    {
        if (timeDelayFinish > 0) yield return new WaitForSeconds(timeDelayFinish);
        DoFinish();
    }

    [ContentCallable]
    public virtual void DoFinish()
    {
        var m = Map;
        if (m == null || m.isFinished) return;
        m.Finish();
        actionOnWin.Invoke();
    }

    [ContentCallable]
    public virtual void OnLose() => Map?.Lose();
}

/// <summary>Reports a win at once, running its win actions first (every call runs them).</summary>
public class MiniController : Component
{
    public float timeDelayFinish;
    public LevelMap? map;
    public ActionList actionOnWin = new();

    protected LevelMap? Map => map ?? GetComponentInParent<LevelMap>() ?? LevelMap.Current;

    public override void Awake() { map ??= GetComponentInParent<LevelMap>(); }

    [ContentCallable]
    public virtual void OnFinish()
    {
        actionOnWin.Invoke();
        Map?.Finish();
    }

    [ContentCallable]
    public virtual void OnLose() => Map?.Lose();
}

/// <summary>Runs its first actions at once and reports the win after a delay.</summary>
public class MiniControllerDelay : Component
{
    public float timeDelayFinish;
    public LevelMap? map;
    public ActionList preAction = new();
    public ActionList actionOnWin = new();

    protected LevelMap? Map => map ?? GetComponentInParent<LevelMap>() ?? LevelMap.Current;

    public override void Awake() { map ??= GetComponentInParent<LevelMap>(); }

    [ContentCallable]
    public virtual void OnFinish()
    {
        var m = Map;
        if (m == null || m.isFinished) return;
        preAction.Invoke();
        StartCoroutine(DelayFinish());
    }

    private IEnumerator DelayFinish()
    {
        if (timeDelayFinish > 0) yield return new WaitForSeconds(timeDelayFinish);
        DoFinish();
    }

    [ContentCallable]
    public virtual void DoFinish()
    {
        var m = Map;
        if (m == null || m.isFinished) return;
        m.Finish();
        actionOnWin.Invoke();
    }

    [ContentCallable]
    public virtual void OnLose() => Map?.Lose();
}

/// <summary>Wins the level directly, bypassing the map.</summary>
public class LvControl : Component
{
    [ContentCallable]
    public void OnWin() => GameController.Instance?.FinishLevel();
}
