// Listener lists for widget events; a failing listener is logged and the rest still run.
namespace Quillix.Engine.UI;

/// <summary>
/// Adding and removing touch the list alone; Invoke copies it to an array when it has changed, so
/// repeated calls without changes allocate nothing here.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new(1);
    private Action[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        // Takes out the first match, so a listener added twice still runs once afterwards.
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        // A snapshot, so listeners may add or remove listeners while being called.
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        // A listener removed during the call still runs this time, and one added waits for the
        // next Invoke.
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI event listener failed"); }
        }
    }
}

/// <summary>
/// The same scheme as the event without a value; a change to the snapshot rules belongs in both.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new(1);
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        // A nested Invoke may replace _snapshot, but this loop keeps the array it started with.
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener failed"); }
        }
    }
}
