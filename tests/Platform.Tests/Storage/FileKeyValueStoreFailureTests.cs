/*
 * Follows a FileKeyValueStore through failed writes and shutdown without starting another process.
 * AfterAFailedWrite sets up the common case, a change that could not be saved on a disk that works
 * again, and the tests then let Flush, the passing of time or Dispose bring it to the file.
 * WritesCompleted tells how many writes succeeded, and Reopened reads the result through a
 * separate store. The remaining tests cover which calls write at all, and that calls after Dispose
 * do nothing.
 */
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>The store's ways out of a failing disk, in process: a missing folder, retries now, later and at the end, and what comes after the end.</summary>
[Collection(StorageLogCollection.Name)]
public sealed class FileKeyValueStoreFailureTests : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A store whose write of <paramref name="key"/> failed, with the disk writable again and nothing retried yet.</summary>
    private FileKeyValueStore AfterAFailedWrite(string key, int value)
    {
        // A folder where the temporary file should go makes every write fail, even for a superuser.
        var blocker = Directory.CreateDirectory(_folder.File + ".tmp");
        var store = new FileKeyValueStore(_folder.File);
        store.SetInt(key, value);
        store.EndOfFrame();
        store.Flush();
        // Proves that the write really failed; otherwise the tests built on this would pass
        // without any retry.
        Assert.False(File.Exists(_folder.File));
        // Once the blocker is gone a write can succeed. The store is returned open, and the caller
        // has to dispose it.
        blocker.Delete();
        return store;
    }

    private int Reopened(string key, string? file = null)
    {
        using var store = new FileKeyValueStore(file ?? _folder.File);
        // The default of -1 tells a missing key from the values the tests save, which are all
        // positive.
        return store.GetInt(key, -1);
    }

    [Fact]
    public void AFolderThatDoesNotExistYet_IsCreated_AndSavedInto()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        var file = Path.Combine(_folder.Folder, "not", "yet", "values.json");
        using (var store = new FileKeyValueStore(file))
        {
            store.SetInt("level", 7);
            store.EndOfFrame();
            store.Flush();

            Assert.Equal(1, store.WritesCompleted);
        }

        Assert.True(File.Exists(file));
        Assert.Equal(7, Reopened("level", file));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void Flush_RetriesAFailedWriteAtOnce_WithNoNewChange()
    {
        using var store = AfterAFailedWrite("level", 3);
        // No value is set in between: the failed change is still pending, and that alone makes
        // this flush write.
        store.Flush();

        Assert.True(File.Exists(_folder.File));
        Assert.Equal(1, store.WritesCompleted);
        // The one error comes from the failed write in the setup; the retry that succeeds adds
        // none.
        Assert.Single(_folder.Errors);
        Assert.Single(_folder.Infos);
    }

    [Fact]
    public void AFailedWrite_IsRetriedOnItsOwn_AfterTheDelay()
    {
        using var store = AfterAFailedWrite("level", 4);

        // Nothing changes, nothing is flushed: the writer tries again by itself.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Ends as soon as a write succeeds. The limit is the retry delay plus 20 seconds, so a
        // slow machine does not fail the test.
        while (store.WritesCompleted == 0 && waited.Elapsed < FileKeyValueStore.RetryDelay + HangGuard)
        {
            Thread.Sleep(50);
        }

        Assert.Equal(1, store.WritesCompleted);
        Assert.True(File.Exists(_folder.File));
        // Closed before the file is read again. The using disposes it a second time, which the
        // store ignores.
        store.Dispose();
        Assert.Equal(4, Reopened("level"));
    }

    [Fact]
    public void Dispose_MakesALastTryAtAFailedWrite()
    {
        var store = AfterAFailedWrite("level", 5);

        // The store is disposed straight after the failure, leaving the last attempt to Dispose
        // itself.
        store.Dispose();

        Assert.Equal(5, Reopened("level"));
        Assert.DoesNotContain(_folder.Errors, e => e.Contains("lost", StringComparison.Ordinal));
    }

    [Fact]
    public void CallsAfterDispose_AreIgnored_AndNeitherWriteNorWait()
    {
        var store = new FileKeyValueStore(_folder.File);
        store.SetInt("level", 6);
        store.Dispose();
        // Taken after Dispose, which has saved the 6 without any flush, to be compared byte for
        // byte later.
        var written = File.ReadAllBytes(_folder.File);

        // Runs as a task so that a call that never returns shows up as a timeout and does not hang
        // the test run.
        var after = Task.Run(() =>
        {
            store.SetInt("level", 9);
            store.EndOfFrame();
            store.Save();
            store.Flush();
            store.Dispose();
        });

        Assert.True(after.Wait(HangGuard), "a call after Dispose waited for a writer that has stopped");
        Assert.Equal(written, File.ReadAllBytes(_folder.File));
        Assert.Equal(6, Reopened("level"));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void FramesAndFlushes_WithNothingChanged_WriteNothing()
    {
        using var store = new FileKeyValueStore(_folder.File);
        store.SetInt("level", 2);
        store.EndOfFrame();
        store.Flush();
        Assert.Equal(1, store.WritesCompleted);

        // Neither call counts as a change, so five rounds leave the count at 1. The change after
        // them shows that the store still writes when there is something new.
        for (var i = 0; i < 5; i++)
        {
            store.EndOfFrame();
            store.Flush();
        }

        Assert.Equal(1, store.WritesCompleted);
        store.SetInt("level", 3);
        store.EndOfFrame();
        store.Flush();
        Assert.Equal(2, store.WritesCompleted);
    }

    [Fact]
    public void Save_WritesTheValues_EvenWithNothingChanged()
    {
        using var store = new FileKeyValueStore(_folder.File);
        store.SetInt("level", 8);
        store.Flush();
        // With the file gone and no value changed, only a real write can bring it back.
        File.Delete(_folder.File);

        // Unlike EndOfFrame, Save asks for a write even when nothing is pending, which takes the
        // count to 2.
        store.Save();
        store.Flush();

        Assert.Equal(2, store.WritesCompleted);
        Assert.True(File.Exists(_folder.File));
        Assert.Equal(8, Reopened("level"));
    }
}
