using System.Collections;

namespace Mindora.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override the lifecycle callbacks you need:
/// <see cref="Awake"/> once when first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>,
/// <see cref="Start"/> once before the first <see cref="Update"/>, <see cref="FixedUpdate"/> each
/// physics step, <see cref="LateUpdate"/> after all updates, <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool _awoken, _started, _isLive;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject?.name ?? ""; set { if (gameObject != null) gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components run their frame callbacks while their object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject == null || !gameObject.activeInHierarchy || !_awoken) return;
            if (value) GoLive(); else GoDead();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go) => gameObject = go;

    internal void InternalActivate()
    {
        if (IsDestroyed) return;
        if (!_awoken) { _awoken = true; SafeCall(Awake, nameof(Awake)); if (IsDestroyed || !gameObject.activeInHierarchy) return; }
        if (_enabled) GoLive();
    }

    internal void InternalDeactivate()
    {
        if (_isLive) GoDead();
    }

    private void GoLive()
    {
        if (_isLive) return;
        _isLive = true;
        SafeCall(OnEnable, nameof(OnEnable));
        if (!_started) gameObject.scene?.QueueStart(this);
    }

    private void GoDead()
    {
        if (!_isLive) return;
        _isLive = false;
        SafeCall(OnDisable, nameof(OnDisable));
    }

    internal void InternalStart()
    {
        if (_started || IsDestroyed || !_isLive) return;
        _started = true;
        SafeCall(Start, nameof(Start));
    }

    internal bool WantsFrame => _isLive && _started && !IsDestroyed;

    internal void InternalDestroy()
    {
        if (IsDestroyed) return;
        if (_awoken) SafeCall(OnDestroy, nameof(OnDestroy));
        gameObject.scene?.Routines.StopAllOf(this);
        gameObject.scene?.CancelInvokes(this);
        IsDestroyed = true;
    }

    internal override void RequestDestroy()
    {
        if (IsDestroyPending) return;
        IsDestroyPending = true;
        if (gameObject.scene == null) { DestroyNow(); return; }
        gameObject.scene.QueueDestroy(this);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        InternalDeactivate();
        InternalDestroy();
        gameObject.RemoveComponentNow(this);
    }

    // The per-frame callbacks, called without making a delegate each time (no garbage per frame).
    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, nameof(FixedUpdate), e); }
    }

    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, nameof(Update), e); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, nameof(LateUpdate), e); }
    }

    /// <summary>Runs a callback, logging (not propagating) what it throws so one faulty behaviour cannot stop the frame.</summary>
    internal void SafeCall(Action a, string what)
    {
        try { a(); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, what, e); }
    }

    /// <summary>As <see cref="SafeCall(Action, string)"/>, for a call on this component that needs no closure.</summary>
    internal void SafeCall(Action<Component> call, string what)
    {
        try { call(this); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, what, e); }
    }

    // ---- lifecycle -------------------------------------------------------------------------
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }

    // ---- pointer and contact notifications (delivered for this object's colliders) --------
    public virtual void OnMouseDown() { }
    public virtual void OnMouseUp() { }
    public virtual void OnMouseDrag() { }
    public virtual void OnMouseUpAsButton() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerStay2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }

    // ---- routines and delayed calls -----------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait and ends with this object.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var scene = gameObject.scene ?? throw new InvalidOperationException($"'{name}' is not in a scene; routines need a running scene");
        if (!gameObject.activeInHierarchy)
        {
            EngineErrors.Warn($"routine not started: '{gameObject.name}' is inactive");
            return Routine.Finished;
        }
        return scene.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) { if (routine != null) gameObject.scene?.Routines.Stop(routine); }
    public void StopAllCoroutines() => gameObject.scene?.Routines.StopAllOf(this);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => gameObject.scene?.ScheduleInvoke(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => gameObject.scene?.ScheduleInvoke(this, methodName, delay, rate);
    public void CancelInvoke() => gameObject.scene?.CancelInvokes(this);
    public void CancelInvoke(string methodName) => gameObject.scene?.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => gameObject.scene?.IsInvoking(this, methodName) ?? false;

    // ---- convenience ------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);
}

/// <summary>Where faults inside behaviours go: the debug log, never the player.</summary>
public static class EngineErrors
{
    /// <summary>Tests set this so a fault in a behaviour fails the test instead of being logged.</summary>
    public static bool Rethrow { get; set; }

    public static event Action<string>? Logged;

    public static void Report(EngineObject where, string what, Exception e)
    {
        var line = $"error in {where.GetType().Name} on '{where.name}' during {what}: {e.GetType().Name}: {e.Message}";
        Logged?.Invoke(line);
        Log.Write(line + Environment.NewLine + e.StackTrace);
    }

    public static void Warn(string message)
    {
        Logged?.Invoke(message);
        Log.Write("warning: " + message);
    }
}

/// <summary>The engine's own log sink; the game points it at its debug log.</summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = _ => { };
    public static void Write(string line) => Sink(line);
}
