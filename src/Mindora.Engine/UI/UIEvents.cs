using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>A call list set up with the content (a configured action list); the interface runs it on its events.</summary>
public interface IInvocable
{
    void Invoke();
}

/// <summary>
/// What a button or toggle calls: first the configured list that came with the content (if any), then
/// the listeners code added, in the order they were added.
/// </summary>
public sealed class UIEvent
{
    /// <summary>The configured action list from the content.</summary>
    public IInvocable? configured;

    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        configured?.Invoke();
        if (_listeners.Count == 0) return;
        // A listener may add or remove listeners: run the list as it was.
        foreach (var a in _listeners.ToArray()) a();
    }
}

/// <summary>An event with a value (a toggle's new state, a text input's text).</summary>
public sealed class UIEvent<T>
{
    public IInvocable? configured;
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        configured?.Invoke();
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray()) a(value);
    }
}

/// <summary>
/// An interface component that reacts to the pointer. The event system finds the top-most raycast
/// target under the pointer and hands the events to the nearest handler on it or above it.
/// </summary>
public interface IUIPointerHandler
{
    /// <summary>False: the handler takes the pointer (nothing below reacts) but does nothing.</summary>
    bool IsInteractable { get; }

    void OnPointerDown(Vector2 screen) { }

    /// <summary>Each frame while the press that started here is held; <paramref name="inside"/> tells whether the pointer is still over it.</summary>
    void OnPointerHeld(Vector2 screen, bool inside) { }

    void OnPointerUp(Vector2 screen) { }

    /// <summary>Released over the same handler that was pressed.</summary>
    void OnPointerClick(Vector2 screen) { }
}

/// <summary>A handler that can hold the keyboard focus (a text input).</summary>
public interface IUISelectable
{
    void OnSelect();
    void OnDeselect();
}
