using R3;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// Points the reactive library at the engine: its frame and time providers and its error handler. The library's
/// defaults are process-wide, so they are set once to providers that pass each call on to the calling thread's
/// (the engine running there), and two engines on two threads each tick only their own subscriptions.
/// </summary>
public static class ReactiveSetup
{
    private static readonly Action<Exception> LogError = static e => EngineLog.Exception(e);

    [ThreadStatic]
    private static FrameProvider? _threadFrames;

    [ThreadStatic]
    private static TimeProvider? _threadTime;

    /// <summary>The calling thread's frame provider, or none.</summary>
    public static FrameProvider? ThreadFrameProvider => _threadFrames;

    /// <summary>The calling thread's time provider, or none (the system clock then).</summary>
    public static TimeProvider? ThreadTimeProvider => _threadTime;

    /// <summary>
    /// Sends subscriber errors to the engine log (the stream keeps working) and makes <paramref name="update"/> and
    /// <paramref name="time"/> the defaults on the calling thread. Call before anything subscribes: the handler is
    /// captured at subscription.
    /// </summary>
    public static void Install(OrderedFrameProvider update, GameTimeProvider time)
    {
        RegisterErrorHandler();
        _threadFrames = update;
        _threadTime = time;
        if (ObservableSystem.DefaultFrameProvider is not ThreadFrameRouter)
        {
            ObservableSystem.DefaultFrameProvider = ThreadFrameRouter.Instance;
        }

        if (ObservableSystem.DefaultTimeProvider is not ThreadTimeRouter)
        {
            ObservableSystem.DefaultTimeProvider = ThreadTimeRouter.Instance;
        }
    }

    /// <summary>Only the error handler part of <see cref="Install"/>.</summary>
    public static void RegisterErrorHandler() => ObservableSystem.RegisterUnhandledExceptionHandler(LogError);

    private sealed class ThreadFrameRouter : FrameProvider
    {
        public static readonly ThreadFrameRouter Instance = new();

        private static FrameProvider Target =>
            _threadFrames ?? throw new InvalidOperationException("no engine is running on this thread: create an Engine first");

        public override long GetFrameCount() => Target.GetFrameCount();

        public override void Register(IFrameRunnerWorkItem callback) => Target.Register(callback);
    }

    private sealed class ThreadTimeRouter : TimeProvider
    {
        public static readonly ThreadTimeRouter Instance = new();

        private static TimeProvider Target => _threadTime ?? System;

        public override long TimestampFrequency => Target.TimestampFrequency;

        public override TimeZoneInfo LocalTimeZone => Target.LocalTimeZone;

        public override DateTimeOffset GetUtcNow() => Target.GetUtcNow();

        public override long GetTimestamp() => Target.GetTimestamp();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            Target.CreateTimer(callback, state, dueTime, period);
    }
}
