namespace Stoneleaf.Platform.Rendering;

/// <summary>One step of drawing a frame; a backend runs its passes in increasing <see cref="Order"/>.</summary>
public interface IDrawPass
{
    /// <summary>See <see cref="DrawPassOrder"/> for the standard slots.</summary>
    int Order { get; }

    void Draw(RenderWorld world);
}
