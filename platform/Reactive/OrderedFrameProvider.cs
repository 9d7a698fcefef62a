using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// A frame provider the frame loop drives with <see cref="Tick"/>; it runs its work items in registration order,
/// which the game relies on (input is read before movement uses it).
/// </summary>
/// <remarks>
/// The frame count is advanced before the items run, so frame-counting operators fire on the right frame.
/// Items registered during a tick run from the next tick. Finished items are removed in place, keeping the order
/// of the rest; a tick allocates nothing.
/// </remarks>
public sealed class OrderedFrameProvider : FrameProvider
{
    private readonly Lock _gate = new();
    private readonly string _name;
    private List<IFrameRunnerWorkItem> _incoming = [];
    private List<IFrameRunnerWorkItem> _spare = [];
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[16];
    private int _count;
    private long _frameCount;
    private bool _ticking;

    /// <param name="name">Shown in log lines, for example "EveryFrame".</param>
    public OrderedFrameProvider(string name = nameof(OrderedFrameProvider)) => _name = name;

    /// <summary>Work items that will run on the next tick (registered ones included).</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count + _incoming.Count;
            }
        }
    }

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate)
        {
            _incoming.Add(callback);
        }
    }

    /// <summary>Advances the frame count, then runs every item registered before this call, in registration order.</summary>
    public void Tick()
    {
        if (_ticking)
        {
            EngineLog.Error($"[{_name}]: Tick called from inside its own tick; ignored.");
            return;
        }

        _ticking = true;
        try
        {
            _frameCount++;
            TakeIncoming();
            RunItems();
        }
        finally
        {
            _ticking = false;
        }
    }

    private void TakeIncoming()
    {
        // Registrations made while the items run land in the other, empty list.
        if (Handover.Take(_gate, ref _incoming, ref _spare) is not { } incoming)
        {
            return;
        }

        if (_count + incoming.Count > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + incoming.Count));
        }

        foreach (var item in incoming)
        {
            _items[_count++] = item;
        }

        incoming.Clear();
    }

    private void RunItems()
    {
        var frame = _frameCount;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var item = _items[i]!;
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                // A broken item is dropped rather than failing every frame from now on.
                EngineLog.Exception(e);
                keep = false;
            }

            if (keep)
            {
                _items[kept++] = item;
            }
        }

        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }
}
