using System.Numerics;

namespace Mindora.Engine;

/// <summary>A scene object: a name, tag and layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new();
    private string _name;

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public Scene? scene { get; private set; }

    /// <summary>The object itself (so code can treat objects and components alike).</summary>
    public GameObject gameObject => this;

    /// <summary>Creates an object as a root of the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Scene.Current) { }

    /// <summary>Creates an object in <paramref name="scene"/>; null makes a detached template that never runs.</summary>
    public GameObject(string name, Scene? scene)
    {
        _name = name;
        transform = new Transform(this);
        if (scene != null) { this.scene = scene; scene.AddRoot(this); }
    }

    public static GameObject CreateDetached(string name) => new(name, null);

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and living in a scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (scene == null || IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent) if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Switches the object on or off; level action lists may call it.</summary>
    [ContentCallable]
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>
    /// Switches the object on as <see cref="SetActive"/> does, a child at a time: each item ends a
    /// piece (a scene being built behind the loading screen). The object and every child count as
    /// active from the first piece; the children not reached yet are simply not awake yet.
    /// </summary>
    public IEnumerable<object?> SetActiveInStages()
    {
        if (_activeSelf) yield break;
        _activeSelf = true;
        if (!activeInHierarchy) yield break; // under a sleeping parent: it wakes with the parent
        foreach (var c in _components.ToArray()) c.InternalActivate();
        foreach (var child in transform._children.ToArray())
        {
            if (!activeInHierarchy) yield break; // switched off or destroyed by what woke so far
            ActivateTree(child.gameObject);
            yield return null;
        }
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) ActivateTree(this); else DeactivateTree(this);
    }

    private static void ActivateTree(GameObject go)
    {
        if (!go._activeSelf) return;
        // Awake for everything first, then enable, in hierarchy order.
        foreach (var c in go._components.ToArray()) c.InternalActivate();
        foreach (var child in go.transform._children.ToArray()) ActivateTree(child.gameObject);
    }

    private static void DeactivateTree(GameObject go)
    {
        if (!go._activeSelf && go.transform.parent != null && !go.transform.parent.gameObject.activeInHierarchy) { }
        foreach (var c in go._components.ToArray()) c.InternalDeactivate();
        foreach (var child in go.transform._children.ToArray()) DeactivateTree(child.gameObject);
        go.scene?.Routines.StopAllOf(go);
    }

    /// <summary>Sets the flag without any callbacks (for objects that are being assembled).</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    /// <summary>Makes a detached tree a root of <paramref name="s"/> (it stays asleep until activated).</summary>
    internal void AttachToScene(Scene s)
    {
        MoveToScene(s);
        if (transform.parent == null) s.AddRoot(this);
    }

    internal void MoveToScene(Scene? s)
    {
        scene = s;
        foreach (var c in transform._children) c.gameObject.MoveToScene(s);
    }

    // ---- components -----------------------------------------------------------------------

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"cannot create {type.Name}"));
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Attaches a freshly built component; it wakes at once when the object is active.</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        AddComponentInstance(c);
        return c;
    }

    private void AddComponentInstance(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.gameObject.name}'");
        c.Attach(this);
        _components.Add(c);
        if (activeInHierarchy) c.InternalActivate();
    }

    /// <summary>Attaches a component without waking it (content loading sets fields first).</summary>
    internal void AddComponentSilently(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || scene == null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform._children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var f = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        foreach (var c in go._components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.transform._children) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding --------------------------------------------------------------------------

    /// <summary>The first active object of the current scene with this name, or with this "/" path from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Scene.Current?.Find(nameOrPath);

    public static GameObject? FindWithTag(string t) => Scene.Current?.FindWithTag(t);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.Current?.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.Current?.FindObjectsOfType<T>(includeInactive) ?? Array.Empty<T>();

    // ---- destruction ----------------------------------------------------------------------

    internal override void RequestDestroy()
    {
        if (IsDestroyPending) return;
        IsDestroyPending = true;
        if (scene == null) { DestroyNow(); return; }
        scene.QueueDestroy(this);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        var wasActive = activeInHierarchy;
        foreach (var child in transform._children.ToArray()) child.gameObject.DestroyNow();
        if (wasActive) foreach (var c in _components.ToArray()) c.InternalDeactivate();
        foreach (var c in _components.ToArray()) c.InternalDestroy();
        scene?.Routines.StopAllOf(this);
        Tweens.KillObject(this);
        if (transform.parent == null) scene?.RemoveRoot(this);
        transform.DetachForDestroy();
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    public Vector3 Position => transform.position;
}
