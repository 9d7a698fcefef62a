/*
 * Prepares damaged or odd files by hand, opens a FileKeyValueStore on them and checks what it
 * reads, saves and reports. Up to four kinds of file matter: the store itself, its .bak backup,
 * its .tmp copy and the .corrupt-* copies set aside. The tests write these before the store is
 * opened, because opening is when it chooses what to load. Later tests make the disk fail and
 * recover while the store is in use.
 */
using Stoneleaf.Platform.Storage;
using Xunit.Abstractions;

namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>Damaged or unusual store folders, and what survives each: no progress is lost and the game plays on.</summary>
[Collection(StorageLogCollection.Name)]
public sealed class DamagedStoreTests(ITestOutputHelper output) : IDisposable
{
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The value goes in as raw JSON, so a string must bring its own quotes: Entry("Level", "int",
    /// "3") gives {"Level": {"type": "int", "value": 3}}.
    /// </summary>
    private static string Entry(string key, string type, string value) => $"{{\"{key}\": {{\"type\": \"{type}\", \"value\": {value}}}}}";

    private string Backup => _folder.File + ".bak";

    private string Temporary => _folder.File + ".tmp";

    /// <summary>
    /// Searches the folder at each use, so it shows the copies that exist at that moment.
    /// </summary>
    private string[] Aside => Directory.GetFiles(_folder.Folder, Path.GetFileName(_folder.File) + ".corrupt-*");

    [Fact]
    public void AnEntryOfTheWrongType_IsAReadFailureOfThatKey_TakenFromTheBackup_WhichIsKept()
    {
        File.WriteAllText(_folder.File, Entry("Level", "float", "3.5"));
        File.WriteAllText(Backup, Entry("Level", "int", "3"));

        using (var store = new FileKeyValueStore(_folder.File))
        {
            // The main file holds Level as a float, so reading it as an int fails and the 3 comes
            // from the backup.
            Assert.Equal(3, store.GetInt("Level"));
            store.SetInt("Money", 10);
            store.Flush();
            // A second change with its own flush makes the value taken from the backup last
            // through more than one save.
            store.SetInt("Money", 20);
            store.Flush();
        }

        Assert.Contains(_folder.Errors, e => e.Contains("the entry \"Level\"", StringComparison.Ordinal) && e.Contains("is kept", StringComparison.Ordinal));
        // The file with the unreadable entry is set aside, so the 3.5 is still there to look at.
        Assert.Contains("3.5", File.ReadAllText(Assert.Single(Aside)), StringComparison.Ordinal);
        using var reopened = new FileKeyValueStore(_folder.File);
        Assert.Equal((3, 20), (reopened.GetInt("Level"), reopened.GetInt("Money")));
    }

    [Fact]
    public void AnEntryOfTheWrongType_WithoutABackup_ReadsAsTheDefault_WithOneLine()
    {
        File.WriteAllText(_folder.File, Entry("Level", "string", "\"three\""));

        using var store = new FileKeyValueStore(_folder.File);

        Assert.Equal(0, store.GetInt("Level"));
        // The second read of the same key must not log again; the check below allows one error in
        // all.
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Single(_folder.Errors);
        // A failed read as an int leaves the entry in place, and reading it by its real type still
        // works.
        Assert.Equal("three", store.GetString("Level"));
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 5)]
    public void AMissingFile_WithACompleteTemporaryCopy_LoadsWhicheverOfItAndTheBackupIsNewer(bool temporaryIsNewer, int expected)
    {
        // The two copies hold different levels, so the number read tells which one was loaded.
        File.WriteAllText(Backup, Entry("Level", "int", "5"));
        File.WriteAllText(Temporary, Entry("Level", "int", "7"));
        // Both files were written almost together, so one is moved back a minute to leave no doubt
        // about their order.
        var older = DateTime.UtcNow.AddMinutes(-1);
        File.SetLastWriteTimeUtc(temporaryIsNewer ? Backup : Temporary, older);

        using var store = new FileKeyValueStore(_folder.File);

        Assert.Equal(expected, store.GetInt("Level"));
        // A newer temporary copy has become the main file by now. When the backup wins, the main
        // file is still missing, as nothing has been saved yet.
        Assert.Equal(temporaryIsNewer, File.Exists(_folder.File));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void AHalfWrittenTemporaryCopy_IsIgnored_ForTheBackup()
    {
        File.WriteAllText(Backup, Entry("Level", "int", "5"));
        // Written after the backup but cut off inside an entry: being newer does not count when
        // the copy is incomplete.
        File.WriteAllText(Temporary, "{\"Level\": {\"type\": \"int\", \"val");

        using var store = new FileKeyValueStore(_folder.File);

        Assert.Equal(5, store.GetInt("Level"));
    }

    [Fact]
    public void AFolderWhereTheFileGoes_IsOneError_AndTheRunGoesOnInMemory()
    {
        // A directory at the store's own path can be neither read as a file nor overwritten by
        // one.
        Directory.CreateDirectory(_folder.File);
        File.WriteAllText(Backup, Entry("Level", "int", "4"));

        using (var store = new FileKeyValueStore(_folder.File))
        {
            Assert.True(store.IsMemoryOnly);
            Assert.NotNull(store.SaveProblem);
            Assert.Equal(4, store.GetInt("Level"));
            // This change lives in memory only; the backup checked below must still hold 4.
            store.SetInt("Level", 5);
            store.EndOfFrame();
            store.Flush();
        }

        Assert.Single(_folder.Errors);
        Assert.True(Directory.Exists(_folder.File));
        Assert.Contains("\"value\": 4", File.ReadAllText(Backup), StringComparison.Ordinal);
    }

    [Fact]
    public void AByteOrderMark_IsAccepted()
    {
        // The three leading bytes are the UTF-8 byte order mark. They are written by hand because
        // File.WriteAllText adds none by default.
        File.WriteAllBytes(_folder.File, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Entry("Level", "int", "9"))]);

        using var store = new FileKeyValueStore(_folder.File);

        Assert.Equal(9, store.GetInt("Level"));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void InvalidText_IsADamagedFile_NotACrash()
    {
        File.WriteAllText(_folder.File, Entry("Name", "string", "\"\\uD800\""));
        File.WriteAllText(Backup, Entry("Name", "string", "\"Ada\""));

        using var store = new FileKeyValueStore(_folder.File);

        Assert.Equal("Ada", store.GetString("Name"));
        // The damaged file has been set aside once and not thrown away.
        Assert.Single(Aside);
    }

    [Fact]
    public void AFullDisk_IsReportedOnce_ValuesStayInMemory_AndSavingResumesWhenThereIsSpace()
    {
        if (!File.Exists("/dev/full"))
        {
            output.WriteLine("skipped: this system has no /dev/full (a device that reports a full disk on every write)");
            return;
        }

        // Opened before the link exists, so that loading does not meet it as a temporary copy.
        using var store = new FileKeyValueStore(_folder.File);
        // Every write of the temporary copy lands on a device that is always full.
        File.CreateSymbolicLink(Temporary, "/dev/full");
        store.SetInt("Level", 1);
        store.Flush();

        Assert.Contains("space", store.SaveProblem, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(1, store.GetInt("Level"));
        Assert.Single(_folder.Errors);

        // The failed write cleared its temporary file, as freeing space would: the next change is saved.
        store.SetInt("Level", 2);
        store.Flush();

        // A successful save clears the problem, while the log still holds only the first error.
        Assert.Null(store.SaveProblem);
        Assert.Single(_folder.Errors);
        Assert.Contains("\"value\": 2", File.ReadAllText(_folder.File), StringComparison.Ordinal);
    }

    [Fact]
    public void AReadOnlyFolder_IsReportedOnce_AndTheRunGoesOn()
    {
        // A privileged process is not held back by the permission bits, and Windows does not
        // support UnixFileMode.
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            output.WriteLine("skipped: a privileged process writes into read-only folders (run the tests as a normal user to cover this)");
            return;
        }

        var folder = new DirectoryInfo(_folder.Folder);
        using var store = new FileKeyValueStore(_folder.File);
        // Without the write bit, files in the folder can still be read, but none can be created,
        // renamed or deleted.
        folder.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        try
        {
            store.SetInt("Level", 1);
            store.Flush();
            store.SetInt("Level", 2);
            store.Flush();

            Assert.NotNull(store.SaveProblem);
            Assert.Single(_folder.Errors);
        }
        finally
        {
            // Restored even when an assertion fails, as the folder could not be emptied otherwise.
            // The save below needs it too.
            folder.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        }

        store.SetInt("Level", 3);
        store.Flush();
        Assert.Null(store.SaveProblem);
    }
}
