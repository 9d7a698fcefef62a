using System.Text.Json;
using System.Text.Json.Serialization;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Replay;

/// <summary>What a recording says about the run it was made from: everything a replay needs besides the frames.</summary>
/// <param name="GameVersion">The version of the game that recorded it (a replay by another version is played with a warning).</param>
/// <param name="Content">The content folder the run played with; a replay with other content is refused.</param>
/// <param name="Seed">The run's seed.</param>
/// <param name="Setup">The start-up choices of the run (the game's own names, for example "autoplay" or "level").</param>
/// <param name="Store">The stored values when the run began.</param>
public sealed record ReplayHeader(
    string GameVersion,
    ContentFingerprint Content,
    int Seed,
    IReadOnlyDictionary<string, string> Setup,
    IReadOnlyList<StoredValue> Store)
{
    private static readonly JsonSerializerOptions Json = JsonContracts.Using(new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    });

    internal byte[] ToUtf8() => JsonSerializer.SerializeToUtf8Bytes(this, JsonContracts.For<ReplayHeader>(Json));

    internal static ReplayHeader? FromUtf8(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize(utf8, JsonContracts.For<ReplayHeader>(Json));
}
