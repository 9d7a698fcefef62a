using R3;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// A stream the frame loop fires once per frame. Handlers are called directly, in subscription order, from a plain
/// array (no per-subscription work item), so thousands of per-frame subscribers cost little more than a loop of calls.
/// Handlers added while the stream fires start with the next frame; disposed ones are skipped at once and removed after
/// the frame. A handler that throws is logged and stays subscribed, as with any other stream.
/// <para>The <c>Subscribe(Action)</c> overloads here take precedence over the reactive library's extension methods and
/// call the delegate directly; any other observer (operators, <c>Subscribe(observer)</c>) is called through its
/// <c>OnNext</c>.</para>
/// </summary>
public sealed class FrameStream : Observable<Unit>
{
    private readonly string _name;
    private readonly List<Subscription> _incoming = [];
    private Subscription?[] _items = new Subscription?[16];
    private int _count;
    private int _cursor;
    private bool _firing;
    private bool _holes;

    public FrameStream(string name = nameof(FrameStream)) => _name = name;

    /// <summary>Live subscriptions (for checks and benchmarks).</summary>
    public int Count
    {
        get
        {
            var n = _incoming.Count;
            for (var i = 0; i < _count; i++)
            {
                if (_items[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Calls <paramref name="onNext"/> once per frame until the subscription is disposed.</summary>
    public IDisposable Subscribe(Action<Unit> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return Add(new ActionSubscription(this, onNext));
    }

    /// <summary>Calls <paramref name="onNext"/> with <paramref name="state"/> once per frame (no closure needed).</summary>
    public IDisposable Subscribe<TState>(TState state, Action<Unit, TState> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return Add(new StateSubscription<TState>(this, state, onNext));
    }

    /// <summary>Calls every handler subscribed before this call, in subscription order.</summary>
    public void Fire()
    {
        if (_firing)
        {
            EngineLog.Error($"{_name}: fired from inside its own notification; ignored");
            return;
        }

        TakeIncoming();
        _firing = true;
        var count = _count;
        var i = 0;
        while (i < count)
        {
            try
            {
                i = FireRange(i, count);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                i = _cursor + 1;
            }
        }

        _firing = false;
        if (_holes)
        {
            Compact();
        }
    }

    // No exception frame here: Fire's try block wraps the whole pass and resumes after a throwing handler (at _cursor),
    // so the common case pays for no handler per call.
    private int FireRange(int start, int count)
    {
        for (var i = start; i < count; i++)
        {
            if (_items[i] is { } s)
            {
                _cursor = i;
                s.Invoke();
            }
        }

        return count;
    }

    protected override IDisposable SubscribeCore(Observer<Unit> observer) => Add(new ObserverSubscription(this, observer));

    private Subscription Add(Subscription s)
    {
        _incoming.Add(s);
        return s;
    }

    private void TakeIncoming()
    {
        if (_incoming.Count == 0)
        {
            return;
        }

        if (_count + _incoming.Count > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + _incoming.Count));
        }

        foreach (var s in _incoming)
        {
            s.Slot = _count;
            _items[_count++] = s;
        }

        _incoming.Clear();
    }

    private void Remove(Subscription s)
    {
        if (s.Slot >= 0)
        {
            _items[s.Slot] = null;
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
        for (var r = 0; r < _count; r++)
        {
            if (_items[r] is { } s)
            {
                s.Slot = w;
                _items[w++] = s;
            }
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }

    /// <summary>One subscriber; each kind calls its handler with as few hops as it can.</summary>
    private abstract class Subscription(FrameStream owner) : IDisposable
    {
        private FrameStream? _owner = owner;

        public int Slot { get; set; } = -1;

        public abstract void Invoke();

        public void Dispose()
        {
            if (_owner is { } o)
            {
                _owner = null;
                o.Remove(this);
            }
        }
    }

    private sealed class ActionSubscription(FrameStream owner, Action<Unit> action) : Subscription(owner)
    {
        public override void Invoke() => action(Unit.Default);
    }

    private sealed class StateSubscription<TState>(FrameStream owner, TState state, Action<Unit, TState> action) : Subscription(owner)
    {
        public override void Invoke() => action(Unit.Default, state);
    }

    /// <summary>Any other observer; it routes its own errors to the unhandled-error handler.</summary>
    private sealed class ObserverSubscription(FrameStream owner, Observer<Unit> observer) : Subscription(owner)
    {
        public override void Invoke() => observer.OnNext(Unit.Default);
    }
}
