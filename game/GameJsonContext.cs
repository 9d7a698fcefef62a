using System.Text.Json.Serialization;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Levels;

namespace Corvale.Quenchway;

/// <summary>The game's report sections, as JSON contracts generated at build time (a natively compiled build has no others).</summary>
[JsonSerializable(typeof(LevelReport.LevelSection))]
[JsonSerializable(typeof(AppCore.StartupTimeline.Figures))]
[JsonSerializable(typeof(RoundRecorder.Entry))]
[JsonSerializable(typeof(RoundRecorder.RunningFrames))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
