using Stoneleaf.Platform.Raylib.Hosting;

namespace Stoneleaf.Testing;

/// <summary>
/// A test that opens the real window. Without a display it is skipped with the reason shown, unless <c>CI</c> is set:
/// there the test runs and fails on <see cref="WindowTest.RequireDisplay"/>, so a CI run without a display cannot pass
/// the window tests by skipping them.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibHost.HasDisplay() && !WindowTest.OnCi)
        {
            Skip = WindowTest.NoDisplayReason;
        }
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibHost.HasDisplay() && !WindowTest.OnCi)
        {
            Skip = WindowTest.NoDisplayReason;
        }
    }
}

public static class WindowTest
{
    /// <summary>
    /// The test collection of a test assembly's window tests: they run one at a time and apart from the other tests
    /// (each test assembly defines the collection with parallel runs off, as xUnit finds definitions only there), so a click or key sent to the screen by one cannot land in another test's
    /// window, and real input is not timed out by a machine busy with the parallel tests.
    /// </summary>
    public const string Collection = "window";

    public const string NoDisplayReason = "no display to open the window on (set DISPLAY, e.g. run under Xvfb; .ci/run starts one)";

    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
        && !string.Equals(Environment.GetEnvironmentVariable("CI"), "false", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Whether real input can be sent through the display (Linux with xdotool). Where it cannot, writes why to
    /// <paramref name="output"/>; on CI that is a fault of the set-up (.ci/run installs xdotool) and fails the test.
    /// </summary>
    public static bool CanSendRealInput(Action<string>? output = null)
    {
        if (OperatingSystem.IsLinux() && File.Exists("/usr/bin/xdotool"))
        {
            return true;
        }

        Assert.False(OnCi && OperatingSystem.IsLinux(), "CI is set but xdotool is missing (.ci/run installs it)");
        output?.Invoke("skipped: needs an X display and xdotool");
        return false;
    }

    /// <summary>Fails the test when there is no display (only reached on CI: elsewhere the test was skipped).</summary>
    public static void RequireDisplay()
    {
        if (!RaylibHost.HasDisplay())
        {
            Assert.Fail($"CI is set but there is no display: {NoDisplayReason}");
        }
    }
}

/// <summary>
/// Gives the display to one window test at a time across every test process of the run (each test project runs in a
/// process of its own, and a click or key sent to the screen must land in the window of the test that sent it). Put
/// on the test assembly; it acts only on tests marked <see cref="WindowFactAttribute"/> or
/// <see cref="WindowTheoryAttribute"/>, and holds a lock file in the temporary folder, per display, while one runs.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OneWindowTestAtATimeAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    private static readonly SemaphoreSlim InProcess = new(1, 1);
    private static FileStream? _held;

    public override void Before(System.Reflection.MethodInfo methodUnderTest)
    {
        if (!IsWindowTest(methodUnderTest))
        {
            return;
        }

        InProcess.Wait();
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), $"quenchway-window-tests{display}.lock");
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try
            {
                _held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            catch
            {
                InProcess.Release();
                throw;
            }
        }
    }

    public override void After(System.Reflection.MethodInfo methodUnderTest)
    {
        if (!IsWindowTest(methodUnderTest))
        {
            return;
        }

        _held?.Dispose();
        _held = null;
        InProcess.Release();
    }

    private static bool IsWindowTest(System.Reflection.MethodInfo method) =>
        method.IsDefined(typeof(WindowFactAttribute), false) || method.IsDefined(typeof(WindowTheoryAttribute), false);
}
