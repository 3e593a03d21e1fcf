namespace Quillmoor.Engine.Ui;

/// <summary>
/// A list of listeners invoked in the order added. Listeners added or removed while it is being invoked take effect
/// from the next invocation; a throwing listener is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes one registration of a listener.</summary>
    public void RemoveListener(Action listener) => _dirty |= _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                if (EngineHost.HasCurrent)
                    EngineHost.Current.Log.Error($"UI event listener threw: {e}");
                else
                    throw;
            }
        }
    }
}
