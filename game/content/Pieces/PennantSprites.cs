using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>White flag shapes painted in code, tinted by the sprite renderers that show them; each call paints a new one.</summary>
internal static class PennantSprites
{
    private const int Size = 64;

    /// <summary>A hanging banner with a swallowtail notch at the bottom.</summary>
    public static Sprite Banner() => Paint("FinishBanner", static (u, v) => v > 0.35f * (1f - (2f * MathF.Abs(u - 0.5f))));

    /// <summary>A bunting pennant: a triangle pointing down.</summary>
    public static Sprite Pennant() => Paint("FinishPennant", static (u, v) => MathF.Abs(u - 0.5f) < 0.5f * v);

    // u and v run from 0 to 1 across the picture, v up.
    private static Sprite Paint(string name, Func<float, float, bool> inside) =>
        new(Texture.Generate(Size, Size, (u, v) => inside(u, v) ? Color.White : Color.Clear, name), name);
}
