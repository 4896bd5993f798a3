using System.Numerics;

namespace QX.Engine;

/// <summary>What a pointer handler is told: where the pointer is and what it pressed or drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The element under the pointer (the top-most that blocks it), if any.</summary>
    public SceneObject? CurrentTarget { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A list of callbacks raised in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // a listener may add or remove others: added ones run in this pass, removed ones no longer do
        _listeners.Enter();
        try
        {
            for (int i = 0; i < _listeners.Slots; i++) _listeners[i]?.Invoke();
        }
        finally { _listeners.Exit(); }
    }
}

/// <summary>A list of callbacks with one argument, raised in the order they were added.</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        _listeners.Enter();
        try
        {
            for (int i = 0; i < _listeners.Slots; i++) _listeners[i]?.Invoke(value);
        }
        finally { _listeners.Exit(); }
    }
}

/// <summary>
/// The listeners of an event. Removal while the event is being raised leaves an empty slot (closed up once the
/// outermost raise ends), so removing one listener never shifts the next one past the running loop.
/// </summary>
internal sealed class ListenerList<T> where T : class
{
    private readonly List<T?> _items = [];
    private int _live, _depth;
    private bool _holes;

    public int Count => _live;
    /// <summary>Slots to visit while raising, empty ones included.</summary>
    public int Slots => _items.Count;
    public T? this[int index] => _items[index];

    public void Add(T listener)
    {
        _items.Add(listener);
        _live++;
    }

    public void Remove(T listener)
    {
        int i = _items.IndexOf(listener);
        if (i < 0) return;
        _live--;
        if (_depth > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else _items.RemoveAt(i);
    }

    public void Clear()
    {
        if (_depth > 0)
        {
            for (int i = 0; i < _items.Count; i++) _items[i] = null;
            _holes = true;
        }
        else _items.Clear();
        _live = 0;
    }

    public void Enter() => _depth++;

    public void Exit()
    {
        if (--_depth > 0 || !_holes) return;
        _holes = false;
        _items.RemoveAll(static x => x is null);
    }
}
