using R3;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Reactive;

/// <summary>Points the reactive library at the engine: its frame and time providers and its error handler.</summary>
public static class ReactiveSetup
{
    private static readonly Action<Exception> LogError = static e => EngineLog.Exception(e);

    /// <summary>
    /// Sends subscriber errors to the engine log (the stream keeps working) and makes <paramref name="update"/> and
    /// <paramref name="time"/> the defaults. Call before anything subscribes: the handler is captured at subscription.
    /// </summary>
    public static void Install(OrderedFrameProvider update, GameTimeProvider time)
    {
        RegisterErrorHandler();
        ObservableSystem.DefaultFrameProvider = update;
        ObservableSystem.DefaultTimeProvider = time;
    }

    /// <summary>Only the error handler part of <see cref="Install"/>.</summary>
    public static void RegisterErrorHandler() => ObservableSystem.RegisterUnhandledExceptionHandler(LogError);
}
