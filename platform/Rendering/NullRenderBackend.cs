using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>The headless backend: keeps the render model and runs the draw passes, but nothing reaches a screen.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly DrawPassList _passes = new();

    public IReadOnlyList<IDrawPass> Passes => _passes.Passes;

    public bool IsHeadless => true;

    /// <summary>How many frames were rendered (tests check that the render phase ran).</summary>
    public long FramesRendered { get; private set; }

    public void AddPass(IDrawPass pass) => _passes.Add(pass);

    public bool RemovePass(IDrawPass pass) => _passes.Remove(pass);

    public void Render(RenderWorld world)
    {
        FramesRendered++;
        for (var i = 0; i < _passes.Count; i++)
        {
            try
            {
                _passes[i].Draw(world);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    public bool TakeScreenshot(string path)
    {
        EngineLog.Warning($"no screenshot taken of '{path}': the headless backend draws nothing");
        return false;
    }

    public void Dispose()
    {
    }
}
