using System.Text.Json;
using System.Text.Json.Nodes;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Hosting;

/// <summary>
/// The JSON summary of a run (<c>--report FILE</c>). Hosts fill the frame and time figures; game modules add their own
/// sections under names of their choosing. Kept as JSON nodes so that sections can be anything serialisable.
/// </summary>
public sealed class RunReport
{
    private static readonly JsonSerializerOptions WriteOptions = JsonContracts.Using(new() { WriteIndented = true });

    private readonly JsonObject _root = [];

    // The runtime's counters when the report was made: the memory figures cover the run from then on.
    private readonly long _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: false);
    private readonly int[] _collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    public long Frames { get; set; }

    public double GameSeconds { get; set; }

    public double WallSeconds { get; set; }

    public double CpuSeconds { get; set; }

    /// <summary>Bytes the process allocated from the report's creation (the start of the run) to the end of the run.</summary>
    public long AllocatedBytes { get; set; }

    /// <summary>Garbage collections of generations 0, 1 and 2 from the report's creation to the end of the run.</summary>
    public int[] GcCollections { get; set; } = [0, 0, 0];

    /// <summary>Fills <see cref="AllocatedBytes"/> and <see cref="GcCollections"/> from the runtime's counters now.</summary>
    public void TakeMemoryFigures()
    {
        AllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtStart;
        GcCollections = [.. Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - _collectionsAtStart[g])];
    }

    /// <summary>Sets a top-level section; a later call with the same name replaces it.</summary>
    public void Set(string name, object? value) =>
        _root[name] = value is null ? null : ToNode(value);

    public void Set(string name, JsonNode? value) => _root[name] = value;

    public JsonNode? Get(string name) => _root[name];

    /// <summary>Appends an item to a top-level array section (for example one entry per round).</summary>
    public void Append(string name, object value)
    {
        if (_root[name] is not JsonArray array)
        {
            array = [];
            _root[name] = array;
        }

        array.Add(ToNode(value));
    }

    private static JsonNode? ToNode(object value) => JsonSerializer.SerializeToNode(value, WriteOptions.GetTypeInfo(value.GetType()));

    public string ToJson()
    {
        var copy = new JsonObject
        {
            ["frames"] = Frames,
            ["gameSeconds"] = Math.Round(GameSeconds, 4),
            ["wallSeconds"] = Math.Round(WallSeconds, 4),
            ["cpuSeconds"] = Math.Round(CpuSeconds, 4),
            ["allocatedBytes"] = AllocatedBytes,
            ["gcCollections"] = new JsonObject
            {
                ["gen0"] = GcCollections.ElementAtOrDefault(0),
                ["gen1"] = GcCollections.ElementAtOrDefault(1),
                ["gen2"] = GcCollections.ElementAtOrDefault(2),
            },
        };
        foreach (var (key, value) in _root)
        {
            copy[key] = value?.DeepClone();
        }

        return copy.ToJsonString(WriteOptions);
    }

    /// <summary>Writes the report to <paramref name="path"/>; its folder must exist (none is created).</summary>
    public void WriteTo(string path) => File.WriteAllText(Path.GetFullPath(path), ToJson());
}
