using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>The engine-driven streams that per-frame work, delayed actions and periodic actions subscribe to.</summary>
public sealed class FrameStreams
{
    private readonly TimeProvider? _time;

    /// <param name="time">The clock of <see cref="Timer"/> and <see cref="Interval"/>; when null, the reactive
    /// library's default time provider at the moment of the call (see <see cref="ReactiveSetup.Install"/>).</param>
    public FrameStreams(OrderedFrameProvider update, OrderedFrameProvider late, TimeProvider? time = null)
    {
        Update = update;
        Late = late;
        _time = time;
        EveryFrame = new FrameStream("EveryFrame");
        EveryLateFrame = new FrameStream("EveryLateFrame");
    }

    /// <summary>The provider behind <see cref="EveryFrame"/> (for frame operators such as DelayFrame).</summary>
    public OrderedFrameProvider Update { get; }

    /// <summary>The provider behind <see cref="EveryLateFrame"/>.</summary>
    public OrderedFrameProvider Late { get; }

    /// <summary>The time provider behind <see cref="Timer"/> and <see cref="Interval"/>.</summary>
    public TimeProvider Time => _time ?? ObservableSystem.DefaultTimeProvider;

    /// <summary>Fires once per frame in the update phase, in subscription order, from the next update phase after subscribing.</summary>
    public FrameStream EveryFrame { get; }

    /// <summary>Fires once per frame in the late phase, in subscription order, from the next late phase after subscribing.</summary>
    public FrameStream EveryLateFrame { get; }

    /// <summary>Fires once, on the first frame whose game time has reached <paramref name="seconds"/> from now, then completes.</summary>
    public Observable<Unit> Timer(float seconds) => Observable.Timer(ToSpan(seconds), Time);

    /// <summary>Fires every <paramref name="seconds"/> of game time until the subscription is disposed.</summary>
    public Observable<Unit> Interval(float seconds) => Observable.Interval(ToSpan(seconds), Time);

    private static TimeSpan ToSpan(float seconds) =>
        float.IsNaN(seconds) || seconds <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(seconds);
}
