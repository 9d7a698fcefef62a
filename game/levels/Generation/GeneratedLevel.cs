namespace Corvale.Quenchway.Levels.Generation;

/// <summary>A level the generator kept: where it came from, its file text, the checked file and its proof.</summary>
/// <param name="Candidate">Which candidate of the seed met the proof (0 for the first).</param>
/// <param name="FileName">The name it is known by, as a file: see <see cref="LevelGenerator.FileName"/>.</param>
/// <param name="Json">The level file's text, as written to disk.</param>
public sealed record GeneratedLevel(int Seed, int Difficulty, int Candidate, string FileName, string Json, LevelFile File, LevelProof Proof);
