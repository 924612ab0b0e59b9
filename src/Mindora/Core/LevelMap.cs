/*
 * Runs one loaded level: the base map copies the playable content, and the derived map adds win,
 * loss and hint handling. LevelManager calls Init once for a new map, then SetUp and Show; playing
 * the same level again repeats only SetUp and Show on the same object. In the derived map, SetUp
 * discards the old copy, attaches a new one from the sleeping template and reopens play. Check or
 * Lose then ends the attempt through GameController, with isFinished as the shared latch that lets
 * only the first outcome count.
 */
using System.Collections;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;

namespace Mindora.Core;

/// <summary>A hint-aware drop point (the map's drag hook takes one).</summary>
public interface IHintCheckPoint { }

/// <summary>
/// The root of a level. It keeps its first child as the untouched template of the playable content
/// and plays on a fresh duplicate of it, so a retry always starts from the authored state.
/// </summary>
public class LevelMap : Component
{
    public int level = -1;
    [NonSerializedState] public GameObject? content;
    [NonSerializedState] public GameObject? tempMap;
    [NonSerializedState] public GameObject? cloneMap;
    [NonSerializedState] public GameObject? cloneDynamicObj;
    [NonSerializedState] public GameObject? dynamicObj;
    [NonSerializedState] public GameObject? dynamicContent;
    [NonSerializedState] public GameObject? staticContent;
    [NonSerializedState] public bool isAttached;
    /// <summary>An optional looping sound of the level, stopped when it ends.</summary>
    public Component? ambienceSource;
    /// <summary>
    /// Number of copies attached so far, used to name them. Clean leaves it alone, so retries on
    /// one map give "map0", "map1", "map2".
    /// </summary>
    [NonSerializedState] public int t;
    [NonSerializedState] public bool isInit;
    [NonSerializedState] public bool isFinished;

    public virtual void OnDrag(IHintCheckPoint p) { }
    public virtual void ShowHint() { }
    public virtual void Init() { isInit = true; }
    public virtual void Check() { }

    /// <summary>
    /// Shares its latch with Lose: whichever is called first settles the attempt, and later calls
    /// to either return at once.
    /// </summary>
    public virtual void Finish()
    {
        if (isFinished) return;
        isFinished = true;
        StopAmbience();
    }

    public virtual void Lose()
    {
        if (isFinished) return;
        isFinished = true;
        StopAmbience();
    }

    private void StopAmbience() { if (ambienceSource != null) ambienceSource.enabled = false; }

    public virtual void SetUp(int level)
    {
        MyDebug.Log("SETUP " + gameObject.name);
        this.level = level;
        gameObject.SetActive(true);
    }

    public virtual void Show() { }

    /// <summary>Makes the live duplicate of the template.</summary>
    public void Attach(GameObject? ignored = null)
    {
        // A map used without Init still gets its template here. A level root with no children
        // leaves it null, and the method then returns with content unset and isAttached false.
        if (tempMap == null) TakeTemplate();
        if (tempMap == null) return;
        var copy = EngineObject.Instantiate(tempMap, transform);
        copy.name = "map" + t;
        content = copy;
        // The parts are found by position, not by name: child 0 is the dynamic part and child 1
        // the static one. Reordering a template's children changes which object each field holds.
        dynamicContent = copy.transform.childCount > 0 ? copy.transform.GetChild(0).gameObject : null;
        staticContent = copy.transform.childCount > 1 ? copy.transform.GetChild(1).gameObject : null;
        dynamicContent?.SetActive(true);
        t += 1;
        content.SetActive(true);
        dynamicContent?.SetActive(true);
        isAttached = true;
    }

    /// <summary>
    /// Must run before copies are added, since it takes whatever is child 0 at that moment. The
    /// template is put to sleep so that only its copies are played; dynamicObj stays null when it
    /// has no "Dynamic" child.
    /// </summary>
    protected void TakeTemplate()
    {
        if (transform.childCount == 0) return;
        tempMap = transform.GetChild(0).gameObject;
        tempMap.SetActive(false);
        dynamicObj = tempMap.transform.Find("Dynamic")?.gameObject;
    }

    /// <summary>
    /// Snapshots the live content as it stands now, moves included, unlike Attach, which copies the
    /// template. Earlier snapshots are dropped first, even when there is no content to copy.
    /// </summary>
    public void MakeClone()
    {
        if (cloneMap != null) EngineObject.Destroy(cloneMap);
        if (cloneDynamicObj != null) EngineObject.Destroy(cloneDynamicObj);
        if (content == null) return;
        cloneMap = EngineObject.Instantiate(content, transform);
        cloneMap.SetActive(false);
        if (dynamicContent != null)
        {
            cloneDynamicObj = EngineObject.Instantiate(dynamicContent, transform);
            cloneDynamicObj.SetActive(false);
        }
    }

    public void Active() => gameObject.SetActive(true);

    public void Deactive()
    {
        MyDebug.Log("DeactiveLEvel");
        gameObject.SetActive(false);
    }

    /// <summary>The map of the level being played, or null.</summary>
    public static LevelMap? Current => LevelManager.Instance?.selectedLevelMap;

    /// <summary>True while the loaded map has been won or lost (level input then stops).</summary>
    public static bool CurrentFinished => Current?.isFinished ?? false;
}

/// <summary>The level map of every mode: hints by type, and the win and loss contracts.</summary>
public class BrainQuizLevelMap : LevelMap
{
    public HintType hintType;
    public Sprite? hintSprite;

    /// <summary>Subscribers that present an "Other" hint (the level's own hint objects while enabled).</summary>
    public static event Action? OnShowHint;

    /// <summary>
    /// The event is static, so its subscribers outlive any one map; this drops them all at once.
    /// </summary>
    public static void ClearHintSubscribers() => OnShowHint = null;

    /// <summary>Raised after the text of an escape hint is shown (the escape board then shows its solution move by move).</summary>
    public static event Action? OnEscapeHint;

    public override void Init()
    {
        // SetUp calls Init on every retry, so this guard keeps the template from being taken
        // again.
        if (isInit) return;
        isInit = true;
        if (tempMap == null)
        {
            TakeTemplate();
            if (tempMap != null)
            {
                // A template without a dynamic part gets an empty one, placed first because Attach
                // reads child 0 as dynamic. Without it, the static part in child 0 would be taken
                // for the dynamic one.
                if (dynamicObj == null)
                {
                    var d = GameObject.CreateDetached("Dynamic");
                    d.transform.SetParent(tempMap.transform, false);
                    dynamicObj = d;
                    d.transform.SetAsFirstSibling();
                }
                // Copies inherit this sleeping state, and Attach wakes the dynamic part of each
                // copy itself.
                dynamicObj.SetActive(false);
            }
        }
    }

    public override void SetUp(int level)
    {
        // The old copy must go before Attach, which overwrites content without destroying what it
        // held. The latch is released last, once the new copy is in place.
        Clean();
        Init();
        Attach();
        isFinished = false;
    }

    /// <summary>
    /// Destroys at once rather than later, so old and new copies never coexist during a retry. The
    /// template is kept for the next Attach.
    /// </summary>
    public void Clean()
    {
        if (content != null) EngineObject.DestroyImmediate(content);
        if (dynamicContent != null) EngineObject.DestroyImmediate(dynamicContent);
        content = null; dynamicContent = null; staticContent = null;
        if (cloneMap != null) { EngineObject.DestroyImmediate(cloneMap); cloneMap = null; }
        isAttached = false;
    }

    public override void Show() => gameObject.SetActive(true);

    /// <summary>
    /// Does not test the puzzle: calling it declares the level won, unless the attempt has already
    /// ended.
    /// </summary>
    public override void Check()
    {
        if (!isFinished) Finish();
    }

    public override void Finish()
    {
        if (isFinished) return;
        // Set before the controller is told, so a call that comes back here during FinishLevel
        // returns at once.
        isFinished = true;
        var gc = GameController.Instance;
        if (gc != null && gc.currentMode == GameMode.BrainQuiz) ResultPanel.Instance?.ChangeWinText();
        gc?.FinishLevel();
    }

    public override void Lose()
    {
        // With no controller the comparison is false, and the loss takes the ordinary path that
        // costs no heart here.
        if (GameController.Instance?.inIQPack == true && GameController.Instance.currentMode == GameMode.BrainQuiz)
        {
            IQPackLose();
            return;
        }
        if (isFinished) return;
        isFinished = true;
        StartCoroutine(LoseRoutine());
    }

    public void IQPackLose()
    {
        // Being public, it needs its own guard: a second loss during the one-second wait would
        // otherwise take another heart.
        if (isFinished) return;
        isFinished = true;
        GameController.Instance?.DecreaseHeart();
        StartCoroutine(LoseRoutine());
    }

    /// <summary>
    /// The latch is already set when this starts, so a win reported during the one-second wait is
    /// ignored and GameOver still follows.
    /// </summary>
    private static IEnumerator LoseRoutine()
    {
        var sm = SoundManager.Instance;
        if (sm != null) sm.PlaySFX(sm.soundBank?.GetLoseClip(), 0.8f, 0f);
        yield return new WaitForSeconds(1f);
        GameController.Instance?.GameOver();
    }

    public override void ShowHint()
    {
        var mode = GameController.Instance?.currentMode ?? GameMode.BrainQuiz;
        switch (hintType)
        {
            case HintType.Text:
                // Text hints exist per level only in BrainQuiz, for example "/Hint/Level12" for
                // level 12; in other modes this type shows nothing. The map's own number is used
                // only when there is no controller.
                if (mode == GameMode.BrainQuiz)
                    HintPanel.Instance?.SetUp(Localization.Text("/Hint/Level" + (GameController.Instance?.currentLevel ?? level)), false);
                break;
            case HintType.Image:
                HintPanel.Instance?.SetUp(hintSprite);
                break;
            case HintType.NoHint:
                break;
            case HintType.Other:
                OnShowHint?.Invoke();
                break;
            case HintType.EscapeBlock:
                HintPanel.Instance?.SetUp(Localization.Text("/Hint/EscapeBlock"), false);
                OnEscapeHint?.Invoke();
                break;
            case HintType.MoveCat:
                HintPanel.Instance?.SetUp(Localization.Text("/Hint/MoveCat"), false);
                break;
        }
    }
}
