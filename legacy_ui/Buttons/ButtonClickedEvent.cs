namespace Corvale.FrameworkUI;

/// <summary>The click event of a <see cref="UIButton"/>: listeners without arguments, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        // A listener may add or remove listeners; iterate over the list as it was when the click arrived.
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception exception)
            {
                Stoneleaf.Platform.Diagnostics.EngineLog.Exception(exception);
            }
        }
    }
}
