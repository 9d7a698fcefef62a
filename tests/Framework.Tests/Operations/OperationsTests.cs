/*
 * Covers running operations by class through Operations, and passing arguments to a typed
 * operation directly. Build places the operation components and then Operations on an inactive
 * object, and activating it registers them. Tests then call Operations.Run and judge the result by
 * the returned task and the error log. xUnit creates a new instance of this class for each test,
 * so each one gets its own TestEngine, released in Dispose.
 */
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.OperationsCore;

public sealed class OperationsTests : IDisposable
{
    private readonly TestEngine _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void UnregisteredOperation_CompletesAtOnce_AfterOneErrorLine()
    {
        var run = Operations.Run<CountingOperation>();

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal([$"[Operations]: {typeof(CountingOperation).FullName} operation is not registered"], _scope.Log.Errors);
    }

    [Fact]
    public void RegisteredOperation_RunsByClass_AndItsErrorReachesTheCaller()
    {
        // Both operations must be present before activation, because registration happens then.
        var sceneObject = Build(typeof(CountingOperation), typeof(FailingOperation));

        var run = Operations.Run<CountingOperation>();

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(1, sceneObject.GetComponent<CountingOperation>()!.Runs);
        // A task wraps its failure in an AggregateException, so the operation's own exception is
        // the inner one.
        Assert.IsType<InvalidOperationException>(Operations.Run<FailingOperation>().Exception!.InnerException);
    }

    [Fact]
    public void DuplicateComponent_EndsRegistration_LeavingTheLaterOnesUnregistered()
    {
        // The first CountingOperation registers, the second raises an ArgumentException that is
        // logged, and FailingOperation, third in line, is never reached.
        Build(typeof(CountingOperation), typeof(CountingOperation), typeof(FailingOperation));
        Assert.Single(_scope.Log.Errors, e => e.Contains(nameof(ArgumentException), StringComparison.Ordinal));

        Operations.Run<CountingOperation>().Wait();
        // Wait would throw if FailingOperation really ran, so returning normally already shows
        // that it was not found.
        Operations.Run<FailingOperation>().Wait();

        Assert.Contains($"[Operations]: {typeof(FailingOperation).FullName} operation is not registered", _scope.Log.Errors);
        Assert.DoesNotContain($"[Operations]: {typeof(CountingOperation).FullName} operation is not registered", _scope.Log.Errors);
    }

    [Fact]
    public void OperationAddedAfterCreation_IsNotRegistered()
    {
        var sceneObject = Build(typeof(CountingOperation));
        sceneObject.AddComponent<FailingOperation>();

        // FailingOperation would return a faulted task, so success here means the lookup missed
        // it; the single error line reports that.
        Assert.True(Operations.Run<FailingOperation>().IsCompletedSuccessfully);
        Assert.Single(_scope.Log.Errors);
    }

    /// <summary>
    /// Null counts as a wrong argument when passed as an object, even though EchoOperation is
    /// declared for a nullable string.
    /// </summary>
    public static TheoryData<object?, bool> Arguments => new()
    {
        { null, false },
        { 5, false },
        { "text", true },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void TypedOperation_RunsOnlyWithItsArgumentType(object? args, bool runs)
    {
        // No Operations component is involved: Run(object) on the operation checks the argument
        // type itself.
        var operation = new SceneObject("Ops").AddComponent<EchoOperation>();

        operation.Run(args!).Wait();

        // For "text" the value is received and nothing is logged; for null or 5 nothing is
        // received and one error is logged. The task completes without an exception either way.
        Assert.Equal(runs ? [(string)args!] : [], operation.Received);
        var expected = runs ? [] : new[] { $"[Operations]: operation {typeof(EchoOperation).FullName} called with incorrect arguments" };
        Assert.Equal(expected, _scope.Log.Errors);
    }

    [Fact]
    public void TypedOperation_WithoutArguments_RunsWithTheDefaultValue()
    {
        var operation = new SceneObject("Ops").AddComponent<EchoOperation>();

        // Run without arguments passes default(string), which is null, and does run, unlike an
        // explicit null object in the theory above.
        operation.Run().Wait();

        Assert.Equal([null], operation.Received);
    }

    private static SceneObject Build(params Type[] operations)
    {
        var sceneObject = new SceneObject("Operations");
        // Staying inactive until the operations are added lets Operations find them all when it
        // wakes; a component added later is not picked up.
        sceneObject.SetActive(false);
        foreach (var type in operations)
        {
            sceneObject.AddComponent(type);
        }

        sceneObject.AddComponent<Operations>();
        sceneObject.SetActive(true);
        return sceneObject;
    }

    private sealed class CountingOperation : OperationBase
    {
        public int Runs { get; private set; }

        public override Task Run()
        {
            Runs++;
            return Task.CompletedTask;
        }
    }

    private sealed class FailingOperation : OperationBase
    {
        /// <summary>
        /// Returns a faulted task instead of throwing, so the failure travels to the caller through
        /// the task.
        /// </summary>
        public override Task Run() => Task.FromException(new InvalidOperationException("broken"));
    }

    private sealed class EchoOperation : OperationBase<string?>
    {
        public List<string?> Received { get; } = [];

        public override Task Run(string? args)
        {
            Received.Add(args);
            return Task.CompletedTask;
        }
    }
}
