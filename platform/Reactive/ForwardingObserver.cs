using R3;

namespace Stoneleaf.Platform.Reactive;

/// <summary>
/// Passes everything on to an observer that has already been subscribed at the outer stream, so an inner stream
/// can serve it without taking over its subscription.
/// </summary>
internal sealed class ForwardingObserver<T>(Observer<T> target) : Observer<T>
{
    protected override void OnNextCore(T value) => target.OnNext(value);

    protected override void OnErrorResumeCore(Exception error) => target.OnErrorResume(error);

    protected override void OnCompletedCore(Result result) => target.OnCompleted(result);
}
