using R3;

namespace Stoneleaf.Platform.Async;

/// <summary>Hands the first value (or the end) of a stream to the wait that watches it.</summary>
internal sealed class FirstValueObserver<T>(WaitSource<T> wait, short token) : Observer<T>
{
    protected override void OnNextCore(T value) => wait.SetValue(token, value);

    protected override void OnErrorResumeCore(Exception error) => wait.SetError(token, error);

    protected override void OnCompletedCore(Result result) =>
        wait.SetError(token, result.Exception ?? new InvalidOperationException("The stream completed before sending a value."));
}
