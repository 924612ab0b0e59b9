using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>A receiver of the back key (Esc on the desktop).</summary>
public interface IBack
{
    void OnBack();
}

/// <summary>
/// A modal screen. Visible exactly while its object is active: <see cref="Show"/> plays the opening
/// sound and activates it (pushing it on the back stack), <see cref="Hide"/> leaves the stack and plays
/// the closing animation, which calls <see cref="Deactive"/> when it ends.
/// </summary>
public abstract class Panel : Component, IBack
{
    [NonSerializedState] public Animator? ani;
    [NonSerializedState] public Transform? _transform;
    [NonSerializedState] public bool overrideBack;
    [NonSerializedState] public bool isInit;

    /// <summary>One-time set-up, called by the panel manager.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        ani = GetComponent<Animator>();
        _transform = transform;
        PostInit();
    }

    public abstract void PostInit();

    [ContentCallable]
    public virtual void Show()
    {
        SoundManager.Instance?.PlaySFX(SFX.popUpOpen, 0.5f, 0f);
        Active();
    }

    [ContentCallable]
    public virtual void Hide()
    {
        BackButtonController.Instance?.UnRegister(this);
        if (ani != null && ani.GetClip("close") != null && gameObject.activeInHierarchy) ani.SetTrigger("Close");
        else Deactive();
    }

    [ContentCallable]
    public virtual void Deactive() => gameObject.SetActive(false);

    [ContentCallable]
    public virtual void Active()
    {
        BackButtonController.Instance?.Register(this, overrideBack);
        gameObject.SetActive(true);
        overrideBack = false;
    }

    public virtual void ShowAfterAd() { }

    [ContentCallable]
    public virtual void Close() => Hide();

    public virtual void OnBack() => Close();

    /// <summary>Gives a panel the standard opening and closing clips (pop in, pop out then deactivate).</summary>
    public static Animator AddStandardAnimation(GameObject panelObject)
    {
        var a = panelObject.GetComponent<Animator>() ?? panelObject.AddComponent(new Animator());
        a.unscaledTime = true;
        a.clips.Add(Animator.PopIn());
        a.clips.Add(Animator.PopOut());
        a.defaultClip = "open";
        a.transitions.Add(new AnimTransition { from = "*", to = "close", trigger = "Close" });
        return a;
    }
}

/// <summary>Holds every panel of the scene and initialises each once.</summary>
public sealed class PanelManager : Component
{
    public static PanelManager? Instance { get; private set; }
    public List<Panel> panels = new();

    public override void Start() => Init();

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void Init() => SceneManager.RunAtOnce(InitInStages());

    /// <summary>The same as <see cref="Init"/>, a panel at a time (a scene built behind the loading screen).</summary>
    public IEnumerable<object?> InitInStages()
    {
        Instance = this;
        foreach (var p in panels.ToArray()) { p.Init(); yield return null; }
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            try
            {
                var p = child.GetComponent<Panel>() ?? throw new InvalidOperationException($"'{child.name}' carries no panel");
                if (!panels.Contains(p)) panels.Add(p);
                p.Init();
            }
            catch (Exception e)
            {
                MyDebug.Log("PANEL INIT FAILED: " + e.Message);
            }
            yield return null;
        }
    }

    public Panel GetPanel(int index) => panels[index];
}

/// <summary>
/// Routes the back key to the top-most open panel. Opening a panel locks the key for 1 s of game time
/// (or until <see cref="SetBack"/> for a panel opened with override); after an accepted press further
/// presses wait <see cref="timeBetweenBack"/>.
/// </summary>
public sealed class BackButtonController : Component
{
    public static BackButtonController? Instance { get; private set; }
    [NonSerializedState] public bool canBack;
    [NonSerializedState] public readonly Stack<IBack> stack = new();
    public float timeBetweenBack = 0.5f;
    [NonSerializedState] public float timer;

    public override void Awake() { Instance = this; canBack = true; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void Register(IBack panel, bool setBackManually)
    {
        // A panel that was closed while another sat on top of it is still listed: it goes, and comes back on top.
        if (stack.Count > 0 && !ReferenceEquals(stack.Peek(), panel) && stack.Contains(panel) && IsStale(panel)) Remove(panel);
        if (stack.Contains(panel)) return;
        MyDebug.Log("REG: " + ((panel as Component)?.name ?? panel.ToString()));
        stack.Push(panel);
        canBack = false;
        if (!setBackManually) Invoke(nameof(SetBack), 1.0f);
    }

    public void UnRegister(IBack panel)
    {
        if (stack.Count > 0 && ReferenceEquals(stack.Peek(), panel)) stack.Pop();
    }

    /// <summary>Takes a receiver off the stack wherever it is (a screen that is gone for good).</summary>
    public void Remove(IBack panel)
    {
        if (!stack.Contains(panel)) return;
        var keep = stack.Where(b => !ReferenceEquals(b, panel)).Reverse().ToArray();
        stack.Clear();
        foreach (var b in keep) stack.Push(b);
    }

    /// <summary>A panel listed on the stack that is no longer on screen.</summary>
    private static bool IsStale(IBack b) => b is Component c && (c.IsDestroyed || !c.gameObject.activeSelf);

    [ContentCallable]
    public void SetBack() => canBack = true;

    /// <summary>
    /// The top receiver takes the key; panels no longer on screen are passed over. With nothing open,
    /// the key pauses a level in play, and on the home screen it asks whether to quit.
    /// </summary>
    public void Back()
    {
        while (stack.Count > 0 && IsStale(stack.Peek())) stack.Pop();
        if (stack.Count > 0)
        {
            stack.Pop().OnBack();
            return;
        }
        var hud = GameUI.Instance;
        var gc = GameController.Instance;
        if (hud != null && hud.gameObject.activeInHierarchy && gc != null)
        {
            var map = gc.levelManager?.selectedLevelMap;
            if (gc.canTap && Time.timeScale > 0f && (map == null || !map.isFinished)) PausePanel.Instance?.SetUp();
            return;
        }
        var home = Home.Instance;
        if (home != null && home.gameObject.activeInHierarchy && !home.isStarted) QuitPanel.Instance?.SetUp();
    }

    public override void Update()
    {
        if (canBack && timer <= 0 && Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
            timer = timeBetweenBack;
        }
        else if (timer > 0) timer -= Time.deltaTime;
    }
}
