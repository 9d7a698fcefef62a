namespace Corvale.Quenchway.Levels.Generation;

/// <summary>No candidate for a seed and difficulty met the proof within the tries allowed.</summary>
public sealed class LevelGenerationException : Exception
{
    public LevelGenerationException()
    {
    }

    public LevelGenerationException(string message)
        : base(message)
    {
    }

    public LevelGenerationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
