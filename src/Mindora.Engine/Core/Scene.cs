/*
 * Holds the root objects of one scene and steps their components through the phases of a frame.
 * The caller runs the phases one at a time: the update phases and Broadcast each rebuild one
 * shared component list from the hierarchy and then call down it. Start, destruction and delayed
 * calls wait in queues until RunStarts, FlushDestroys or RunInvokes handles them. Callbacks may
 * add to those queues meanwhile, so the drains work on copies or take entries off first. Delays
 * count in Time.time and stand still while the time scale is 0.
 */
using System.Reflection;

namespace Mindora.Engine;

/// <summary>
/// A running scene: its root objects in order, and the queues that make the frame deterministic
/// (components waiting for Start, objects waiting for destruction, delayed calls, routines).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// Holds the same components as _startQueue, so the two must be changed together. Comparing by
    /// reference keeps any equality defined on components out of it.
    /// </summary>
    private readonly HashSet<Component> _startQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, float at)> _timedDestroy = new();
    private readonly List<Invocation> _invokes = new();
    /// <summary>
    /// Scratch list shared by the update phases and Broadcast; its content lasts only until the
    /// next BuildFrameList.
    /// </summary>
    private readonly List<Component> _frameList = new();
    /// <summary>
    /// Shared by all scenes. A null value records a failed search, so a missing method is not
    /// looked for again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> _methodCache = new();

    public string name { get; }
    public RoutineRunner Routines { get; } = new();

    /// <summary>The scene new objects join and lookups search.</summary>
    public static Scene? Current { get; set; }

    public Scene(string name) => this.name = name;

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        // The index counts positions after the removal: with roots A, B, C, moving A to 1 gives B,
        // A, C. Clamping lets int.MaxValue mean last.
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    // The set keeps queueing constant-time when a level creates many objects in one frame.
    internal void QueueStart(Component c) { if (_startQueued.Add(c)) _startQueue.Add(c); }
    internal void QueueDestroy(EngineObject o) => _destroyQueue.Add(o);
    internal void ScheduleDestroy(EngineObject o, float delay) => _timedDestroy.Add((o, Time.time + delay));

    // ---- lookups ----------------------------------------------------------------------------

    public GameObject? Find(string nameOrPath)
    {
        // A slash makes this a path whose first name must be a root: "/World/Hero/Arm" looks for
        // root World, then "Hero/Arm" below it. If that root lacks the rest, the next root of the
        // same name is tried.
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var first = trimmed.Split('/')[0];
            foreach (var r in _roots)
                if (r.name == first && r.activeInHierarchy)
                {
                    var t = r.transform.Find(trimmed[first.Length..].TrimStart('/'));
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in Walk(false)) if (go.name == nameOrPath) return go;
        return null;
    }

    /// <summary>Finds by "/" path from a root, including inactive objects.</summary>
    public GameObject? FindPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var first = trimmed.Split('/')[0];
        foreach (var r in _roots)
            if (r.name == first)
            {
                // For a path that is only a root's name the remainder is empty, and Transform.Find
                // then answers the root itself.
                var t = r.transform.Find(trimmed[first.Length..].TrimStart('/'));
                if (t != null) return t.gameObject;
            }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Walk(false)) if (go.tag == tag) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // T may also be an interface, so components can be found by what they implement.
        foreach (var go in Walk(includeInactive))
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in Walk(includeInactive))
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Every object in hierarchy order (depth first, children in sibling order).</summary>
    public IEnumerable<GameObject> Walk(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse so that the first root, and below the first child, is popped first.
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Skipping here drops the whole subtree, because its children are never pushed. That
            // is why activeSelf is enough: ancestors have already passed the test.
            if (!includeInactive && !t.gameObject.activeSelf) continue;
            yield return t.gameObject;
            // Runs only when the caller asks for the next object, so children it has just added to
            // or removed from this one are taken into account.
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    // ---- the frame phases -----------------------------------------------------------------

    /// <summary>Runs Start on every component that became live since the last call.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Both collections are emptied before any Start runs, so components queued by a Start
            // form the next batch and still start within this call.
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            _startQueued.Clear();
            foreach (var c in batch) c.InternalStart();
        }
    }

    /// <summary>
    /// Runs Start on the components waiting for it, in order, until <paramref name="budgetMs"/> has
    /// been used (at least one); answers whether some are still waiting.
    /// </summary>
    public bool RunStarts(double budgetMs)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_startQueue.Count > 0)
        {
            var c = _startQueue[0];
            // Taken off before Start runs, so the component can be queued again and new arrivals
            // line up behind the rest.
            _startQueue.RemoveAt(0);
            _startQueued.Remove(c);
            c.InternalStart();
            // Checked after each Start, so a budget of 0 still starts one component per call and
            // the queue keeps shrinking unless Starts refill it.
            if (System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds >= budgetMs) break;
        }
        return _startQueue.Count > 0;
    }

    private void BuildFrameList()
    {
        _frameList.Clear();
        foreach (var r in _roots) Gather(r.transform);
    }

    private void Gather(Transform t)
    {
        var go = t.gameObject;
        // The recursion begins at the roots, so an inactive ancestor has already cut off
        // everything below it. Parents are listed before their children.
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) _frameList.Add(comps[i]);
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++) Gather(ch[i]);
    }

    public void RunFixedUpdate()
    {
        BuildFrameList();
        // Walked by index because a callback that causes the list to be rebuilt would make a
        // foreach throw. Components added during the pass wait for the next rebuild.
        for (int i = 0; i < _frameList.Count; i++)
        {
            var c = _frameList[i];
            // Asked just before the call rather than while gathering, so a change made by an
            // earlier callback in this pass counts.
            if (c.WantsFrame) c.CallFixedUpdate();
        }
    }

    public void RunUpdate()
    {
        BuildFrameList();
        for (int i = 0; i < _frameList.Count; i++)
        {
            var c = _frameList[i];
            if (c.WantsFrame) c.CallUpdate();
        }
    }

    public void RunLateUpdate()
    {
        BuildFrameList();
        for (int i = 0; i < _frameList.Count; i++)
        {
            var c = _frameList[i];
            if (c.WantsFrame) c.CallLateUpdate();
        }
    }

    /// <summary>Sends a callback to every live component in hierarchy order.</summary>
    public void Broadcast(Action<Component> call)
    {
        BuildFrameList();
        // Copied because the callback can itself lead to a phase that refills the shared list.
        foreach (var c in _frameList.ToArray()) if (c.isActiveAndEnabled) call(c);
    }

    public void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        // The copy lets called methods schedule more calls, which wait for the next pass. Entries
        // are shared objects, so a cancellation made during the pass is still seen below.
        foreach (var inv in _invokes.ToArray())
        {
            if (inv.Cancelled) continue;
            if (inv.Target.IsDestroyed) { inv.Cancelled = true; continue; }
            if (Time.time < inv.At) continue;
            // Updated before the call, so a one-time method can schedule itself again. Repeats
            // step from the planned time, not from now: with At 1.0, Rate 0.1 and time 1.35, one
            // call is made and At becomes 1.1, leaving the later beats to following passes.
            if (inv.Rate > 0) inv.At += inv.Rate; else inv.Cancelled = true;
            // A repeating call skips its beat while the target is inactive or disabled; a one-time
            // call is made regardless.
            if (!inv.Target.isActiveAndEnabled && inv.Rate > 0) continue;
            var m = FindMethod(inv.Target.GetType(), inv.Method);
            if (m == null) { EngineErrors.Warn($"'{inv.Target.name}' has no operation {inv.Method} to call later"); inv.Cancelled = true; continue; }
            inv.Target.SafeCall(() => m.Invoke(inv.Target, null), inv.Method);
        }
        _invokes.RemoveAll(static i => i.Cancelled);
    }

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        // A Dictionary does not allow concurrent writes, and this one is static.
        lock (_methodCache)
        {
            if (_methodCache.TryGetValue((type, name), out var m)) return m;
            // Climbs the base types one by one because reflection on a derived type does not
            // return private methods of its bases. The most derived match wins, and only a version
            // without parameters counts.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            _methodCache[(type, name)] = m;
            return m;
        }
    }

    internal void ScheduleInvoke(Component target, string method, float delay, float rate) =>
        _invokes.Add(new Invocation { Target = target, Method = method, At = Time.time + delay, Rate = rate });

    internal void CancelInvokes(Component target, string? method = null)
    {
        // Only flags the entries; RunInvokes removes them after its pass, so cancelling from
        // inside a called method is allowed.
        foreach (var i in _invokes) if (i.Target == target && (method == null || i.Method == method)) i.Cancelled = true;
    }

    internal bool IsInvoking(Component target, string method)
    {
        foreach (var i in _invokes) if (!i.Cancelled && i.Target == target && i.Method == method) return true;
        return false;
    }

    /// <summary>End of frame: timed destructions that are due, then every pending destruction.</summary>
    public void FlushDestroys()
    {
        if (_timedDestroy.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be checked. It comes
            // before the queue is drained, so whatever these requests queue goes in the same
            // flush.
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
                if (Time.time >= _timedDestroy[i].at) { _timedDestroy[i].obj.RequestDestroy(); _timedDestroy.RemoveAt(i); }
        }
        // Destroying an object may queue others; the loop repeats until none are left.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
    }

    /// <summary>Destroys every object of the scene at once (unloading it).</summary>
    public void Unload()
    {
        // Iterates over a copy because destroying a root may change the root list.
        foreach (var r in _roots.ToArray()) r.DestroyNow();
        _roots.Clear();
        _startQueue.Clear();
        _startQueued.Clear();
        _destroyQueue.Clear();
        _invokes.Clear();
    }

    private sealed class Invocation
    {
        public Component Target = null!;
        public string Method = "";
        public float At;
        /// <summary>
        /// Seconds between repeats; zero or less means the call is made once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }
}
