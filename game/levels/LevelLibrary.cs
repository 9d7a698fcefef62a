using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Levels;

/// <summary>The level templates by file name: loaded from content/levels on first use and kept, or added in code.</summary>
public sealed class LevelLibrary
{
    private readonly Dictionary<string, LoadedLevel> _levels = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="template"/> the level known as <paramref name="name"/>, in place of any file of that name.</summary>
    public void Add(string name, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        _levels[name] = new LoadedLevel(name, template, 0f, 0, 0, 0);
    }

    /// <summary>Makes <paramref name="level"/> (read again from its file) the level known as <paramref name="name"/>.</summary>
    public void Put(string name, LoadedLevel level)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(level);
        _levels[name] = level;
    }

    /// <summary>The level the generator made for <paramref name="seed"/> at <paramref name="difficulty"/>, made once and kept.</summary>
    /// <exception cref="Generation.LevelGenerationException">No fair level could be made.</exception>
    public LoadedLevel Generated(Generation.LevelGenerator generator, int seed, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var name = Generation.LevelGenerator.FileName(seed, difficulty);
        if (_levels.TryGetValue(name, out var known))
        {
            return known;
        }

        var made = generator.Generate(seed, difficulty);
        var level = LevelLoader.FromChecked(made.File, made.FileName);
        level = new LoadedLevel(level.File, level.Template, level.PathLength, level.Drinks, level.GatePairs, level.FinishPads) { Seed = made.Seed, Difficulty = made.Difficulty };
        _levels[name] = level;
        return level;
    }

    /// <summary>The level named <paramref name="name"/>; a file that fails to load logs one line per problem, fails the run and gives null.</summary>
    public LoadedLevel? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_levels.TryGetValue(name, out var level))
        {
            return level;
        }

        var errors = new ContentErrors();
        level = LevelLoader.Load(name, errors);
        if (errors.HasErrors)
        {
            errors.LogAsFailure(Engine.Current);
        }

        if (level is not null)
        {
            _levels[name] = level;
        }

        return level;
    }
}
