/*
 * Checks that a store survives its writer being killed, over several rounds in one folder. Each
 * round starts a child process that reports the counter it loaded and then prints a number for
 * each finished write. The test kills it after a short random wait, drains its output and opens
 * the store itself. The value found must be at least as new as the last number printed. That
 * number carries over to the next round, whose child must load it or a later one.
 */
using System.Diagnostics;
using System.Globalization;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>Kills a process that is writing the store at random moments and checks what the next start finds.</summary>
[Collection(StorageLogCollection.Name)]
public sealed class FileKeyValueStoreCrashTests : IDisposable
{
    private const int Rounds = 6;
    /// <summary>
    /// The upper limit of Random.Next is exclusive, so the extra wait is 0 to 79 ms.
    /// </summary>
    private const int MaxExtraRunMilliseconds = 80;
    private const string CounterKey = "counter";
    private const string TextKey = "text";
    /// <summary>
    /// Ties the two keys together: the text must be counter % 997 characters long, so a counter of
    /// 1000 needs a text of 3. A file mixing two different writes would break this.
    /// </summary>
    private const int TextCycle = 997;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void KilledWriter_LeavesAStoreThatLoadsCleanly_AndIsNeverOlderThanAFinishedWrite()
    {
        // Goes into the failure messages, so that the same sequence of waits can be used again.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var durable = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var context = $"round {round}, seed {seed}";
            var stderr = new List<string>();
            using var child = StartChild(stderr);

            var loaded = ReadLine(child, context);
            Assert.StartsWith("loaded ", loaded, StringComparison.Ordinal);
            Assert.True(ParseInt(loaded["loaded ".Length..]) >= durable, $"{context}: the child loaded {loaded}, older than {durable}");

            // Waiting for a first number makes sure that at least one write has finished before
            // the kill.
            durable = ParseInt(ReadLine(child, context));
            Thread.Sleep(random.Next(MaxExtraRunMilliseconds));
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(HangGuard), context);
            // Lines printed before the kill can still sit in the pipe. Null marks its end.
            while (child.StandardOutput.ReadLine() is { } line)
            {
                // A number printed before the kill was flushed first: it has reached the file.
                durable = Math.Max(durable, ParseInt(line));
            }

            // The error handler adds to this list from another thread.
            lock (stderr)
            {
                Assert.DoesNotContain(stderr, l => l.StartsWith("error:", StringComparison.Ordinal));
            }

            // Closed at the end of each round, before the next child opens the same file.
            using var store = new FileKeyValueStore(_folder.File);
            Assert.Empty(_folder.Errors);
            // The default of -1 is below any finished write, so a lost counter fails the next
            // check.
            var counter = store.GetInt(CounterKey, -1);
            Assert.True(counter >= durable, $"{context}: the store holds {counter}, older than the finished write {durable}");
            Assert.Equal(counter % TextCycle, store.GetString(TextKey).Length);
        }
    }

    private Process StartChild(List<string> stderr)
    {
        var start = new ProcessStartInfo(DotnetHost(), [ChildAssembly(), _folder.File])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the crash child");
        // Errors are collected in the background, so a full pipe cannot block the child while the
        // test waits on its standard output. The handler gets null data when the stream ends.
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (stderr)
                {
                    stderr.Add(line);
                }
            }
        };
        child.BeginErrorReadLine();
        return child;
    }

    private static string ReadLine(Process child, string context)
    {
        var read = child.StandardOutput.ReadLineAsync();
        // A bare ReadLine could wait forever on a silent child; this gives up after HangGuard.
        Assert.True(read.Wait(HangGuard), $"{context}: the child printed nothing");
        return read.Result ?? throw new InvalidOperationException($"{context}: the child ended early (exit code {ExitCode(child)})");
    }

    private static string ExitCode(Process child) =>
        child.WaitForExit(HangGuard) ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "none";

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// An unset or empty variable falls back to the dotnet command found on the path.
    /// </summary>
    internal static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The child is built beside this test project: tests/StoreCrashChild/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    internal static string ChildAssembly()
    {
        // From tests/Platform.Tests/bin/Debug/framework, the parent gives Debug, and three more
        // steps up pass bin and Platform.Tests to reach tests. Configuration and framework names
        // are reused, so the child must be built with the same ones.
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = output.Parent!;
        var testsFolder = configuration.Parent!.Parent!.Parent!;
        var path = Path.Combine(testsFolder.FullName, "StoreCrashChild", "bin", configuration.Name, output.Name, "StoreCrashChild.dll");
        Assert.True(File.Exists(path), $"the crash child is not built at {path}");
        return path;
    }
}
