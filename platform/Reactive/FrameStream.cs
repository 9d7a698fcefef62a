using R3;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// A stream the frame loop fires once per frame. Observers are called directly, in subscription order, from a plain
/// list (no per-subscription work item), so thousands of per-frame subscribers cost little more than a loop of calls.
/// Observers added while the stream fires start with the next frame; disposed ones are skipped at once and removed
/// after the frame.
/// </summary>
public sealed class FrameStream : Observable<Unit>
{
    private readonly string _name;
    private readonly List<Subscription?> _observers = [];
    private readonly List<Subscription> _incoming = [];
    private bool _firing;
    private bool _holes;

    public FrameStream(string name = nameof(FrameStream)) => _name = name;

    /// <summary>Live subscriptions (for checks and benchmarks).</summary>
    public int Count => _observers.Count + _incoming.Count;

    /// <summary>Calls every observer subscribed before this call, in subscription order.</summary>
    public void Fire()
    {
        if (_firing)
        {
            EngineLog.Error($"{_name}: fired from inside its own notification; ignored");
            return;
        }

        if (_incoming.Count > 0)
        {
            foreach (var s in _incoming)
            {
                s.Slot = _observers.Count;
                _observers.Add(s);
            }

            _incoming.Clear();
        }

        _firing = true;
        try
        {
            var count = _observers.Count;
            for (var i = 0; i < count; i++)
            {
                // R3's observer catches and routes subscriber errors to the unhandled-error handler.
                _observers[i]?.Observer.OnNext(Unit.Default);
            }
        }
        finally
        {
            _firing = false;
        }

        if (_holes)
        {
            Compact();
        }
    }

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        var s = new Subscription(this, observer);
        _incoming.Add(s);
        return s;
    }

    private void Remove(Subscription s)
    {
        if (s.Slot >= 0)
        {
            _observers[s.Slot] = null;
            s.Slot = -1;
            _holes = true;
            if (!_firing)
            {
                Compact();
            }
        }
        else
        {
            _incoming.Remove(s);
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _observers.Count; r++)
        {
            if (_observers[r] is { } s)
            {
                s.Slot = w;
                _observers[w++] = s;
            }
        }

        _observers.RemoveRange(w, _observers.Count - w);
        _holes = false;
    }

    private sealed class Subscription(FrameStream owner, Observer<Unit> observer) : IDisposable
    {
        private FrameStream? _owner = owner;

        public Observer<Unit> Observer { get; } = observer;

        public int Slot { get; set; } = -1;

        public void Dispose()
        {
            if (_owner is { } o)
            {
                _owner = null;
                o.Remove(this);
            }
        }
    }
}
