/*
 * Checks turning objects into JSON and back, both as a new object and by overwriting an existing
 * one. StoredRunRecord mixes public fields with a property, so both kinds of member are covered.
 * The sink is attached in the constructor and detached in Dispose, and bad input is judged by the
 * errors it collects as well as by the result.
 */
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Storage;

[Collection(StorageLogCollection.Name)]
public sealed class JsonRecordTests : IDisposable
{
    private readonly Diagnostics.RecordingLogSink _log = new();
    private readonly IDisposable _sink;

    public JsonRecordTests() => _sink = Diagnostics.EngineLog.AddSink(_log);

    public void Dispose() => _sink.Dispose();

    [Fact]
    public void FieldsAndProperties_RoundTrip()
    {
        var record = new StoredRunRecord { Distance = 12.5f, Name = "Ada", Coins = [1, 2, 3], Level = 4 };

        var copy = JsonRecord.FromJson<StoredRunRecord>(JsonRecord.ToJson(record));

        Assert.NotNull(copy);
        Assert.Equal(12.5f, copy.Distance);
        Assert.Equal("Ada", copy.Name);
        Assert.Equal([1, 2, 3], copy.Coins);
        Assert.Equal(4, copy.Level);
    }

    [Fact]
    public void Overwrite_SetsOnlyTheNamedMembers()
    {
        var target = new StoredRunRecord { Distance = 1f, Name = "kept", Coins = [9], Level = 1 };

        // Name and Coins are missing from the text and must keep their values, while the unknown
        // member is skipped without an error.
        JsonRecord.FromJsonOverwrite("{\"Distance\": 3.5, \"Level\": 7, \"Unknown\": true}", target);

        Assert.Equal(3.5f, target.Distance);
        Assert.Equal(7, target.Level);
        Assert.Equal("kept", target.Name);
        Assert.Equal([9], target.Coins);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData("{\"Distance\": 3.5, \"Level\": \"high\"}")]
    [InlineData("{\"Distance\": 3.5")]
    [InlineData("[]")]
    public void BadJson_IsLogged_AndLeavesTheTargetUntouched(string json)
    {
        // In the first case Distance is valid and comes before the bad Level. It must still be 1
        // afterwards, so the overwrite has to apply everything or nothing.
        var target = new StoredRunRecord { Distance = 1f, Level = 1 };

        JsonRecord.FromJsonOverwrite(json, target);

        Assert.Equal(1f, target.Distance);
        Assert.Equal(1, target.Level);
        Assert.Single(Errors());
        // The same text read as a new object gives null and logs an error of its own, which brings
        // the total to 2.
        Assert.Null(JsonRecord.FromJson<StoredRunRecord>(json));
        Assert.Equal(2, Errors().Length);
    }

    /// <summary>
    /// Keeps only messages that name the record type, so unrelated engine log lines do not upset
    /// the counts.
    /// </summary>
    private string[] Errors() => [.. _log.Errors.Where(e => e.Contains(nameof(StoredRunRecord), StringComparison.Ordinal))];

    public sealed class StoredRunRecord
    {
        public float Distance;
        public string Name = "";
        public List<int> Coins = [];

        public int Level { get; set; }
    }
}
