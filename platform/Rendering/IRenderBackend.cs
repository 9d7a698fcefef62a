namespace Stoneleaf.Platform.Rendering;

/// <summary>Draws a <see cref="RenderWorld"/> once per frame by running its ordered draw passes.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>The passes in drawing order.</summary>
    IReadOnlyList<IDrawPass> Passes { get; }

    /// <summary>True when nothing reaches a screen (tests, servers).</summary>
    bool IsHeadless { get; }

    /// <summary>Adds a pass; passes of equal order run in the order they were added.</summary>
    void AddPass(IDrawPass pass);

    bool RemovePass(IDrawPass pass);

    /// <summary>Draws one frame (called in the render phase).</summary>
    void Render(RenderWorld world);

    /// <summary>Writes the next drawn frame to a PNG file; false when this backend cannot.</summary>
    bool TakeScreenshot(string path);
}
