/*
 * Checks how a manager is looked up, both at once through Resolve and by waiting through
 * ResolveAsync. A wait ends when a manager of the exact class registers or when 30 seconds of game
 * time run out, and a time-out yields null rather than an exception. Tests create the wait and the
 * manager in a chosen order, then run one-second frames to bring the deadline closer.
 */
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.ManagersCore;

public sealed class ResolutionTests : IDisposable
{
    private readonly TestEngine _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void RegisteredManager_ResolvesAtOnce_EvenWithZeroTimeOut()
    {
        var manager = new SceneObject("M").AddComponent<InstantManager>();

        Assert.Same(manager, Managers.Resolve<InstantManager>());
        // A time-out of zero does not matter here, because a registered manager is returned
        // without waiting.
        var waited = ManagersContainer.Instance!.ResolveAsync<InstantManager>(0);
        Assert.True(waited.IsCompletedSuccessfully);
        Assert.Same(manager, waited.Result);
        Assert.Null(Managers.Resolve<OtherManager>());
        Assert.Empty(_scope.Log.Errors);
    }

    [Fact]
    public void Waiter_ContinuesInsideTheRegistration()
    {
        var gate = new TaskCompletionSource();
        var manager = TestEngine.Inactive<GatedManager>();
        manager.Initialization = () => gate.Task;
        manager.SceneObject.SetActive(true);
        var waited = Managers.ResolveAsync<GatedManager>();
        _scope.Frames(3);
        Assert.False(waited.IsCompleted);

        gate.SetResult();

        // No frame runs after the gate opens, so the waiter must be completed as part of the
        // registration.
        Assert.True(waited.IsCompletedSuccessfully);
        Assert.Same(manager, waited.Result);
    }

    [Fact]
    public void LatestRegistered_EndsTheWaitAtOnce_EvenAfterItWasUnregistered()
    {
        var manager = new SceneObject("M").AddComponent<InstantManager>();
        manager.Enabled = false;
        Assert.Null(Managers.Resolve<InstantManager>());

        // Resolve and ResolveAsync differ here: the first no longer finds the disabled manager,
        // while the second still hands out the last one registered.
        var waited = Managers.ResolveAsync<InstantManager>();

        Assert.True(waited.IsCompletedSuccessfully);
        Assert.Same(manager, waited.Result);
    }

    [Fact]
    public void Wait_MatchesTheExactClassOnly()
    {
        var waited = Managers.ResolveAsync<InstantManager>();
        var derived = new SceneObject("Derived").AddComponent<DerivedInstantManager>();

        // Registered under the base class, yet the wait compares exact classes and so runs out.
        Assert.Same(derived, Managers.Resolve<InstantManager>());
        Assert.False(waited.IsCompleted);
        _scope.Frames(30, 1.0);
        Assert.True(waited.IsCompletedSuccessfully);
        Assert.Null(waited.Result);
    }

    /// <summary>
    /// Game time is real time multiplied by the scale, so each row comes to 30: 1 x 30, 2 x 15 and
    /// 0.5 x 60. One frame earlier the totals are 29, 28 and 29.5, all short of the limit.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 30)]
    [InlineData(2.0f, 15)]
    [InlineData(0.5f, 60)]
    public void Wait_TimesOutAfterThirtyGameSeconds_WithBothErrorLines(float timeScale, int realSeconds)
    {
        _scope.Engine.Time.TimeScale = timeScale;
        var waited = Managers.ResolveAsync<OtherManager>();

        _scope.Frames(realSeconds - 1, 1.0);
        Assert.False(waited.IsCompleted);
        Assert.Empty(_scope.Log.Errors);
        _scope.Frames(1, 1.0);

        Assert.True(waited.IsCompletedSuccessfully);
        Assert.Null(waited.Result);
        var errors = _scope.Log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal($"[ManagersContainer]: Awaiting for {typeof(OtherManager).FullName} Manager timed out!", errors[0]);
        Assert.StartsWith("StackTrace: ", errors[1], StringComparison.Ordinal);
        // The logged trace has to name the test, so that a time-out can be followed back to its
        // caller.
        Assert.Contains(nameof(Wait_TimesOutAfterThirtyGameSeconds_WithBothErrorLines), errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void RegistrationBeforeTheTimeOut_CancelsIt()
    {
        var waited = Managers.ResolveAsync<OtherManager>();
        _scope.Frames(10, 1.0);
        var manager = new SceneObject("Other").AddComponent<OtherManager>();
        // Brings the total to 40 seconds, past the deadline of the original wait, so a time-out
        // still pending would have logged its errors by now.
        _scope.Frames(30, 1.0);

        Assert.Same(manager, waited.Result);
        Assert.Empty(_scope.Log.Errors);
    }
}
