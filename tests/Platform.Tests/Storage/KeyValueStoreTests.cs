/*
 * Runs the same checks on both stores through IKeyValueStore, so that code using one can switch to
 * the other. Each theory receives a kind name and passes it to Create, which builds the store and
 * remembers file stores for disposal.
 */
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>What every store promises, checked on the memory store and the file store alike.</summary>
[Collection(StorageLogCollection.Name)]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    /// <summary>
    /// File stores opened by Create, kept because the tests see only the interface and do not
    /// dispose them.
    /// </summary>
    private readonly List<FileKeyValueStore> _fileStores = [];

    public static TheoryData<string> Stores => ["memory", "file"];

    public void Dispose()
    {
        // Close the stores before deleting the folder: disposing a store can still write, and an
        // open file can block the deletion on Windows.
        foreach (var store in _fileStores)
        {
            store.Dispose();
        }

        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeys_GiveTheDefaults(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.Empty(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadingAsAnotherType_GivesTheDefault_AndSettingAnotherTypeReplacesTheValue(string kind)
    {
        var store = Create(kind);
        store.SetInt("score", 12);

        Assert.True(store.HasKey("score"));
        // Neither a float nor a string read converts the stored 12; a type mismatch acts like a
        // missing key.
        Assert.Equal(-1f, store.GetFloat("score", -1f));
        Assert.Equal("none", store.GetString("score", "none"));

        store.SetString("score", "twelve");
        Assert.Equal(-1, store.GetInt("score", -1));
        Assert.Equal("twelve", store.GetString("score"));
        // A key has one value whatever its type, so the string replaced the int instead of joining
        // it.
        Assert.Single(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKey_And_DeleteAll_RemoveValues(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that was never set has no effect and does not throw.
        store.DeleteKey("never-set");
        Assert.Equal(["b", "c"], store.Keys.Order());

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Equal(0f, store.GetFloat("b"));
    }

    private IKeyValueStore Create(string kind)
    {
        if (kind == "memory")
        {
            return new MemoryKeyValueStore();
        }

        var store = new FileKeyValueStore(_folder.File);
        _fileStores.Add(store);
        return store;
    }
}
