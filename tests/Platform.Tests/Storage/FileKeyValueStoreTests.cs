/*
 * Checks the file-backed store by what ends up on disk: most tests write through one store,
 * dispose it, then open another on the same path and read back. Disposal has to come before the
 * reopening, because it writes pending changes and frees the file; a store opened while another
 * holds the path only works in memory. Changes are gathered until EndOfFrame, Flush or Dispose
 * hands them to a background writer, and WritesCompleted shows how many saves that took.
 * StoreTestFolder supplies the path and the log lines that mention it, so errors can be counted
 * per test.
 */
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Storage;

[Collection(StorageLogCollection.Name)]
public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Bounds the wait for the writer thread, so a writer that never starts fails the test instead
    /// of hanging the run.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly StoreTestFolder _folder = new();

    /// <summary>
    /// Each entry breaks loading at a different level: no content, text that is not JSON, a root
    /// that is not an object, a missing closing brace, a fraction in an int, an unsupported type
    /// name, a value that does not fit its type, and an entry that is not an object.
    /// </summary>
    public static TheoryData<string> CorruptContents =>
    [
        "",
        "{not json",
        "[1, 2, 3]",
        "{\"best\": {\"type\": \"int\", \"value\": 1}",
        "{\"best\": {\"type\": \"int\", \"value\": 1.5}}",
        "{\"best\": {\"type\": \"bool\", \"value\": true}}",
        "{\"best\": {\"type\": \"float\", \"value\": \"fast\"}}",
        "{\"best\": 3}",
    ];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_SurviveARestart_AndDeletionsDoToo()
    {
        using (var store = new FileKeyValueStore(_folder.File))
        {
            store.SetInt("best", 42);
            store.SetFloat("volume", 0.75f);
            store.SetString("name", "Ada \u00e9\u2713 \"quoted\"\nline");
            store.SetString("gone", "soon");
            store.EndOfFrame();
        }

        using (var store = new FileKeyValueStore(_folder.File))
        {
            Assert.Equal(42, store.GetInt("best"));
            Assert.Equal(0.75f, store.GetFloat("volume"));
            Assert.Equal("Ada \u00e9\u2713 \"quoted\"\nline", store.GetString("name"));
            // No EndOfFrame or Flush follows, so the deletion reaches the disk only if Dispose
            // saves pending changes.
            store.DeleteKey("gone");
        }

        using (var store = new FileKeyValueStore(_folder.File))
        {
            Assert.Equal(["best", "name", "volume"], store.Keys.Order());
        }

        Assert.Empty(_folder.Errors);
        Assert.Contains("\"type\": \"int\"", File.ReadAllText(_folder.File), StringComparison.Ordinal);
    }

    [Fact]
    public void Floats_RoundTripExactly_IncludingNonFiniteOnesWrittenAsStrings()
    {
        // Negative zero, the smallest subnormal and fractions with no exact decimal form are here
        // because a careless text format would change their bits.
        float[] values = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.MaxValue, float.Epsilon, 0.1f, 1f / 3f];
        using (var store = new FileKeyValueStore(_folder.File))
        {
            for (var i = 0; i < values.Length; i++)
            {
                store.SetFloat($"f{i}", values[i]);
            }
        }

        var text = File.ReadAllText(_folder.File);
        Assert.Contains("\"NaN\"", text, StringComparison.Ordinal);
        Assert.Contains("\"Infinity\"", text, StringComparison.Ordinal);
        Assert.Contains("\"-Infinity\"", text, StringComparison.Ordinal);

        using (var store = new FileKeyValueStore(_folder.File))
        {
            for (var i = 0; i < values.Length; i++)
            {
                // Comparing bits tells -0 from 0, which compare equal as floats. The default of 99
                // makes a key that was lost or failed to parse show up as a mismatch.
                Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(store.GetFloat($"f{i}", 99f)));
            }
        }

        Assert.Empty(_folder.Errors);
    }

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void CorruptFile_IsMovedAside_ThenTheBackupIsUsed_ThenTheDefaults(string corrupt)
    {
        // Leaves 2 in the main file and 1 in the backup, so reading 1 below proves that the backup
        // was used.
        WriteTwoSaves(first: 1, second: 2);
        File.WriteAllText(_folder.File, corrupt);

        using (var store = new FileKeyValueStore(_folder.File))
        {
            Assert.Equal(1, store.GetInt("best"));
        }

        var error = Assert.Single(_folder.Errors);
        Assert.Contains("backup", error, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_folder.Folder, "values.json.corrupt-*"));
        // The bad file is renamed with its content unchanged, so it can still be examined later.
        Assert.Equal(corrupt, File.ReadAllText(aside));

        // With both files bad the store opens empty. That open logs one more error though it sets
        // two files aside: errors go from 1 to 2, and files set aside from 1 to 3.
        File.WriteAllText(_folder.File, corrupt);
        File.WriteAllText(_folder.File + ".bak", corrupt);
        using (var store = new FileKeyValueStore(_folder.File))
        {
            Assert.Empty(store.Keys);
            store.SetInt("best", 5);
        }

        Assert.Equal(2, _folder.Errors.Length);
        Assert.Equal(3, Directory.GetFiles(_folder.Folder, "*.corrupt-*").Length);
        using (var store = new FileKeyValueStore(_folder.File))
        {
            Assert.Equal(5, store.GetInt("best"));
        }

        // The save of 5 left a good main file, so opening it again adds no error.
        Assert.Equal(2, _folder.Errors.Length);
    }

    [Fact]
    public void MissingFileWithABackup_LoadsTheBackupWithoutAnError()
    {
        // What a kill between the two renames of a write leaves behind.
        WriteTwoSaves(first: 1, second: 2);
        File.Delete(_folder.File);

        using var store = new FileKeyValueStore(_folder.File);

        Assert.Equal(1, store.GetInt("best"));
        Assert.Empty(_folder.Errors);
        // Falling back to the backup is reported as a warning here, since no data file was found
        // damaged.
        Assert.Single(_folder.Warnings);
    }

    [Fact]
    public void ManyChangesInOneFrame_AreWrittenTogether()
    {
        using (var store = new FileKeyValueStore(_folder.File))
        {
            for (var i = 0; i < 200; i++)
            {
                store.SetInt($"k{i}", i);
            }

            // The first call hands over all 200 changes as one save. The second call and the Flush
            // find nothing new, so the count stays at 1.
            store.EndOfFrame();
            store.EndOfFrame();
            store.Flush();
            Assert.Equal(1, store.WritesCompleted);
        }

        using (var reopened = new FileKeyValueStore(_folder.File))
        {
            Assert.Equal(200, reopened.Keys.Count);
            Assert.Equal(199, reopened.GetInt("k199"));
        }
    }

    [Fact]
    public void FramesWhileTheWriterIsBusy_NeverWait_AndOnlyTheNewestCopyIsWritten()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using (var store = new FileKeyValueStore(_folder.File))
        {
            // The hook holds the writer at the start of a save. The second save passes through it
            // too, but does not block, because a manual reset event stays set once released.
            store.WriteStarting = () =>
            {
                started.Set();
                release.Wait();
            };
            store.SetInt("n", 0);
            store.EndOfFrame();
            // Wait until the save of 0 has really begun; otherwise the changes below could be
            // merged into it and the count of 2 would not hold.
            Assert.True(started.Wait(HangGuard));

            for (var i = 1; i <= 50; i++)
            {
                store.SetInt("n", i);
                store.EndOfFrame();
            }

            release.Set();
            store.Flush();
            // One save for 0, which was under way, and one for 50. The values 1 to 49 were each
            // replaced by a newer copy while the writer was held.
            Assert.Equal(2, store.WritesCompleted);
        }

        using var reopened = new FileKeyValueStore(_folder.File);
        Assert.Equal(50, reopened.GetInt("n"));
    }

    [Fact]
    public void SecondInstance_RunsMemoryOnly_AndNeverWrites()
    {
        using (var first = new FileKeyValueStore(_folder.File))
        {
            first.SetInt("owner", 1);
            first.Flush();

            // Opened while the first store still holds the path. It loads the saved value 1 and
            // accepts changes, but they stay in its own memory.
            using (var second = new FileKeyValueStore(_folder.File))
            {
                Assert.True(second.IsMemoryOnly);
                Assert.Equal(1, second.GetInt("owner"));
                second.SetInt("owner", 2);
                second.EndOfFrame();
                second.Save();
                second.Flush();
                Assert.Equal(2, second.GetInt("owner"));
            }

            var error = Assert.Single(_folder.Errors);
            Assert.Contains("another running instance", error, StringComparison.Ordinal);
            Assert.False(first.IsMemoryOnly);
        }

        // Both stores are closed now, so the path is free again. Reading 1 shows that the 2 set by
        // the second store never reached the disk.
        using var third = new FileKeyValueStore(_folder.File);
        Assert.False(third.IsMemoryOnly);
        Assert.Equal(1, third.GetInt("owner"));
        Assert.Single(_folder.Errors);
    }

    [Fact]
    public void FailingWrites_AreLoggedOnce_KeepTheValues_AndSucceedOnALaterChange()
    {
        // A folder where the temporary file should go makes every write fail, even for a superuser.
        var blocker = Directory.CreateDirectory(_folder.File + ".tmp");
        using (var store = new FileKeyValueStore(_folder.File))
        {
            for (var i = 1; i <= 20; i++)
            {
                store.SetInt("n", i);
                store.EndOfFrame();
                // Flushing in each round forces 20 separate failed attempts, which makes the
                // single error below meaningful.
                store.Flush();
            }

            Assert.Single(_folder.Errors);
            Assert.Equal(20, store.GetInt("n"));
            Assert.False(File.Exists(_folder.File));

            blocker.Delete();
            // Removing the blocker is not enough for this test; a new change triggers the next
            // attempt. Its success is logged once as information, and the error count stays at 1.
            store.SetInt("n", 21);
            store.EndOfFrame();
            store.Flush();
            Assert.Single(_folder.Infos);
        }

        using var reopened = new FileKeyValueStore(_folder.File);
        Assert.Equal(21, reopened.GetInt("n"));
        Assert.Single(_folder.Errors);
    }

    [Fact]
    public void QuittingWhileWritesFail_SaysTheChangesAreLost()
    {
        Directory.CreateDirectory(_folder.File + ".tmp");
        var store = new FileKeyValueStore(_folder.File);
        store.SetInt("n", 1);

        // Called directly rather than through a using statement, because the assertions need the
        // log as it stands after disposal. The second error is the one that reports the loss.
        store.Dispose();

        Assert.Equal(2, _folder.Errors.Length);
        Assert.Contains("lost", _folder.Errors[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The Flush after each value makes two separate saves. The second save turns the file holding
    /// the first value into the backup, so the main file ends with second and the backup with
    /// first.
    /// </summary>
    private void WriteTwoSaves(int first, int second)
    {
        using var store = new FileKeyValueStore(_folder.File);
        store.SetInt("best", first);
        store.Flush();
        store.SetInt("best", second);
        store.Flush();
    }
}
