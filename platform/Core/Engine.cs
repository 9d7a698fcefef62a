using System.Numerics;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// One running game: the clock, the scene, the frame loop, the log and the services everything else reaches through
/// <see cref="Current"/>. Hosts create one and call <see cref="RunFrame"/> once per frame.
/// </summary>
/// <remarks>
/// The current engine is the calling thread's: creating an engine makes it current on the thread that creates it (and
/// <see cref="MakeCurrent"/> on another), so engines on different threads run side by side without seeing each other.
/// The static facades (managers, systems, pools, the log) are views onto it.
/// </remarks>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? _current;

    private static int _lastServiceSlot = -1;

    private readonly Dictionary<Type, object> _services = [];

    // The services again, by a slot each service type takes once per process: the per-frame look-ups (the screen, the
    // physics world, the tweens) are an array read instead of hashing the type.
    private object?[] _serviceSlots = new object?[32];
    private readonly List<IFramePhaseHandler>[] _phaseHandlers;
    private readonly List<Action> _pendingSceneSwaps = [];
    private SynchronizationContext? _previousContext;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = EngineLog.Use(null) ?? EngineLog.ProcessSinks.Copy();
        Seed = Options.Seed ?? RandomService.FreshSeed();
        Random = new RandomService(Seed);
        Time = new EngineTime();
        World = new SceneWorld();
        Lifecycle = new Lifecycle(this);
        UpdateProvider = new OrderedFrameProvider();
        LateUpdateProvider = new OrderedFrameProvider();
        TimeProvider = new GameTimeProvider(Time);
        SyncContext = new MainThreadSynchronizationContext();
        Waits = new FrameScheduler(Time);
        Routines = new RoutineRunner(Time);
        Tweens = new TweenRunner();
        Store = Options.Store ?? new MemoryKeyValueStore();
        Scenes = new SceneManager(this);
        Streams = new FrameStreams(UpdateProvider, LateUpdateProvider, TimeProvider);
        _phaseHandlers = new List<IFramePhaseHandler>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _phaseHandlers.Length; i++)
        {
            _phaseHandlers[i] = [];
        }

        Install();
    }

    /// <summary>The running engine. Throws when no engine was created.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running: create an Engine first");

    public static bool HasCurrent => _current is not null;

    /// <summary>The calling thread's engine, or none.</summary>
    public static Engine? CurrentOrNull => _current;

    /// <summary>
    /// Where this engine's log lines go: the sinks the creating thread had set up, else a copy of the process's. Also
    /// the calling thread's log (<see cref="EngineLog"/>) while the engine is current there.
    /// </summary>
    public LogSinks Log { get; }

    public EngineOptions Options { get; }

    public EngineTime Time { get; }

    /// <summary>The seed of <see cref="Random"/>: the options' seed, or a fresh one when they gave none.</summary>
    public int Seed { get; }

    /// <summary>
    /// The run's only random generator: every draw of the game comes from here (also through
    /// <see cref="RandomService.Shared"/>), so that the same seed and the same input play the same run.
    /// </summary>
    public RandomService Random { get; }

    public SceneWorld World { get; }

    internal Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public OrderedFrameProvider UpdateProvider { get; }

    public OrderedFrameProvider LateUpdateProvider { get; }

    public GameTimeProvider TimeProvider { get; }

    public MainThreadSynchronizationContext SyncContext { get; }

    public FrameScheduler Waits { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public FrameStreams Streams { get; }

    public IKeyValueStore Store { get; set; }

    /// <summary>True for a development run (<c>--dev</c> or a debug build).</summary>
    public bool IsDevelopmentBuild => Options.DevelopmentBuild;

    public bool IsDisposed { get; private set; }

    /// <summary>Raised when the game asks to quit (hosts stop their loop).</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    private void Install()
    {
        _current = this;
        EngineLog.Use(Log);
        ReactiveSetup.Install(UpdateProvider, TimeProvider);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
    }

    /// <summary>Makes this engine current again on the calling thread (tests that switch threads).</summary>
    public void MakeCurrent() => Install();

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        var slot = ServiceSlot<T>.Index;
        if (slot >= _serviceSlots.Length)
        {
            Array.Resize(ref _serviceSlots, Math.Max(slot + 1, _serviceSlots.Length * 2));
        }

        _serviceSlots[slot] = service;
    }

    public T? GetService<T>() where T : class
    {
        var slot = ServiceSlot<T>.Index;
        return slot < _serviceSlots.Length ? (T?)_serviceSlots[slot] : null;
    }

    /// <summary>The engine's one <typeparamref name="T"/>, made on first use: state that belongs to one run (registries, catalogues).</summary>
    public T Own<T>() where T : class, new()
    {
        if (GetService<T>() is { } existing)
        {
            return existing;
        }

        var made = new T();
        SetService(made);
        return made;
    }

    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _lastServiceSlot);
    }

    public void AddPhaseHandler(FramePhase phase, IFramePhaseHandler handler) => _phaseHandlers[(int)phase].Add(handler);

    /// <summary>Adds <paramref name="handler"/> before every other handler of <paramref name="phase"/> (input recording and replay).</summary>
    public void AddPhaseHandlerFirst(FramePhase phase, IFramePhaseHandler handler) => _phaseHandlers[(int)phase].Insert(0, handler);

    public void RemovePhaseHandler(FramePhase phase, IFramePhaseHandler handler) => _phaseHandlers[(int)phase].Remove(handler);

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(double realDelta)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        // 1. Clock.
        Time.Advance(realDelta);

        // 2. Input.
        RunHandlers(FramePhase.Input);

        // 3. First frame.
        Lifecycle.RunFirstFrame();

        // 4. Update.
        Lifecycle.RunFrame();
        UpdateProvider.Tick();
        Streams.EveryFrame.Fire();
        SyncContext.RunPending();
        Waits.Tick();
        Routines.Tick();
        Tweens.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
        TimeProvider.Tick();

        // 5. Triggers.
        RunHandlers(FramePhase.Triggers);

        // 6. Late.
        Lifecycle.RunLateFrame();
        LateUpdateProvider.Tick();
        Streams.EveryLateFrame.Fire();
        RunHandlers(FramePhase.EndOfLate);

        // 7. End.
        Lifecycle.RunDestroy();
        RunSceneSwaps();
        RunHandlers(FramePhase.End);
        Store.EndOfFrame();

        // 8. Render.
        RunHandlers(FramePhase.Render);

        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    /// <summary>Bytes the main thread allocated during the last whole frame (all phases); read by allocation reports.</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    internal void QueueSceneSwap(Action swap) => _pendingSceneSwaps.Add(swap);

    private void RunSceneSwaps()
    {
        if (_pendingSceneSwaps.Count == 0)
        {
            return;
        }

        var swaps = _pendingSceneSwaps.ToArray();
        _pendingSceneSwaps.Clear();
        foreach (var swap in swaps)
        {
            try
            {
                swap();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private void RunHandlers(FramePhase phase)
    {
        var list = _phaseHandlers[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].RunPhase(phase);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Builds a template's tree and runs its creation and enable hooks before returning.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>Flushes the store and releases the engine; nothing else is torn down.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        try
        {
            Store.Flush();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        foreach (var s in _services.Values)
        {
            if (s is IDisposable d && !ReferenceEquals(d, Store))
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }

        (Store as IDisposable)?.Dispose();
        if (ReferenceEquals(SynchronizationContext.Current, SyncContext))
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }
}
