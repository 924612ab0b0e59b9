using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Mindora.Engine.Content;

namespace Mindora.Engine;

/// <summary>
/// A configured list of calls stored in a component field: each entry names a target object (and
/// optionally one of its components), an operation marked <see cref="ContentCallableAttribute"/> and
/// at most one constant argument. <see cref="Invoke"/> runs the entries in order; an empty list does
/// nothing. A copy of an object carries its lists with the targets pointed at the copy.
/// </summary>
public sealed class ActionList
{
    public List<ActionEntry> entries = new();

    // Listeners added by code belong to this instance only: a copy of the object does not carry them.
    private static readonly ConditionalWeakTable<ActionList, List<Action>> _listeners = new();

    public int Count => entries.Count;

    /// <summary>Runs every entry in order, then the listeners added by code.</summary>
    public void Invoke()
    {
        foreach (var e in entries.ToArray()) e.Run();
        if (_listeners.TryGetValue(this, out var list))
            foreach (var a in list.ToArray()) a();
    }

    /// <summary>Adds a call; refused (with the reason) when the operation may not be called from content.</summary>
    public ActionEntry Add(EngineObject target, string op, object? arg = null, bool hasArg = false)
    {
        hasArg |= arg != null;
        var (go, comp) = target switch
        {
            GameObject g => (g, (Component?)null),
            Component c => (c.gameObject, c),
            _ => throw new ArgumentException($"{target.GetType().Name} cannot be the target of an action", nameof(target)),
        };
        var receiverType = comp?.GetType() ?? typeof(GameObject);
        var method = ActionOps.Choose(receiverType, op, hasArg, p => ActionOps.Fits(p, arg), out var why)
            ?? throw new ArgumentException(why, nameof(op));
        var entry = new ActionEntry { target = go, component = comp, op = op, hasArg = hasArg, arg = hasArg ? ActionOps.Coerce(method.GetParameters()[0].ParameterType, arg) : null };
        entries.Add(entry);
        return entry;
    }

    public void AddListener(Action listener) => _listeners.GetOrCreateValue(this).Add(listener);
    public void RemoveListener(Action listener) { if (_listeners.TryGetValue(this, out var l)) l.Remove(listener); }
    public void RemoveAllListeners() => _listeners.Remove(this);
}

/// <summary>One call of an <see cref="ActionList"/>.</summary>
public sealed class ActionEntry
{
    /// <summary>The object called (or whose component is called).</summary>
    public GameObject? target;

    /// <summary>The component called; null calls the object itself (such as SetActive).</summary>
    public Component? component;

    public string op = "";
    public bool hasArg;
    public object? arg;

    internal void Run()
    {
        object? receiver = component != null ? component : target;
        if (receiver is not EngineObject eo || eo.IsDestroyed)
        {
            EngineErrors.Warn($"action {op}: its target is gone");
            return;
        }
        var m = ActionOps.ForCall(receiver.GetType(), op, hasArg, arg);
        if (m == null)
        {
            EngineErrors.Warn($"action {op}: '{eo.name}' has no callable {op} for this argument");
            return;
        }
        try { m.Invoke(receiver, hasArg ? new[] { arg } : null); }
        catch (TargetInvocationException tie)
        {
            var inner = tie.InnerException ?? tie;
            if (EngineErrors.Rethrow) ExceptionDispatchInfo.Capture(inner).Throw();
            EngineErrors.Report(eo, "action " + op, inner);
        }
    }

    public override string ToString() => $"{target?.name}{(component != null ? "." + component.GetType().Name : "")}.{op}({(hasArg ? arg ?? "null" : "")})";
}
