/*
 * Paints each icon by asking a shape function about every texel: white inside the shape, clear
 * outside. Each property reads a Lazy, so its icon is painted on first use and the same sprite is
 * handed out afterwards.
 */
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Screens;

/// <summary>White icons painted in code (gear, speaker, phone buzz, star), made once per run and tinted by the images that show them.</summary>
internal static class ScreenIcons
{
    private const int Size = 96;

    private static readonly Lazy<Sprite> GearSprite = new(() => Paint("GearIcon", Gear));
    private static readonly Lazy<Sprite> SpeakerSprite = new(() => Paint("SoundIcon", Speaker));
    private static readonly Lazy<Sprite> VibrationSprite = new(() => Paint("VibrationIcon", Vibration));
    private static readonly Lazy<Sprite> StarSprite = new(() => Paint("RateIcon", Star));

    public static Sprite GearIcon => GearSprite.Value;

    public static Sprite SoundIcon => SpeakerSprite.Value;

    public static Sprite VibrationIcon => VibrationSprite.Value;

    public static Sprite RateIcon => StarSprite.Value;

    /// <summary>
    /// Shifts u and v by half, so that the shape functions work with the origin in the middle of
    /// the texture.
    /// </summary>
    private static Sprite Paint(string name, Func<float, float, bool> inside) =>
        new(Texture.Generate(Size, Size, (u, v) => inside(u - 0.5f, v - 0.5f) ? Color.White : Color.Clear, name), name);

    /// <summary>
    /// The cosine peaks eight times per turn, giving eight teeth that reach 0.47, with gaps at 0.36
    /// and a hole of 0.13.
    /// </summary>
    private static bool Gear(float x, float y)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        var teeth = MathF.Cos(8f * MathF.Atan2(y, x)) > 0.2f;
        return r > 0.13f && r < (teeth ? 0.47f : 0.36f);
    }

    /// <summary>
    /// The cone's half-height grows from 0.12 at x = -0.18 to 0.38 at x = 0.02; the waves are two
    /// rings about (0.02, 0), cut to a wedge in front.
    /// </summary>
    private static bool Speaker(float x, float y)
    {
        var box = x > -0.36f && x < -0.18f && MathF.Abs(y) < 0.12f;
        var cone = x >= -0.18f && x < 0.02f && MathF.Abs(y) < 0.12f + ((x + 0.18f) * 1.3f);
        var r = MathF.Sqrt(((x - 0.02f) * (x - 0.02f)) + (y * y));
        var inFront = x > 0.08f && MathF.Abs(y) < (x - 0.02f) * 1.1f;
        var waves = inFront && ((r > 0.16f && r < 0.23f) || (r > 0.31f && r < 0.38f));
        return box || cone || waves;
    }

    private static bool Vibration(float x, float y)
    {
        var phone = MathF.Abs(x) < 0.16f && MathF.Abs(y) < 0.32f;
        var screen = MathF.Abs(x) < 0.1f && y > -0.2f && y < 0.25f;
        var buzz = MathF.Abs(y) < 0.16f && ((MathF.Abs(x) > 0.24f && MathF.Abs(x) < 0.29f) || (MathF.Abs(x) > 0.36f && MathF.Abs(x) < 0.41f));
        return (phone && !screen) || buzz;
    }

    /// <summary>
    /// Counts the angle from the +y axis in fifths of a circle; k is 0 at a point and 1 midway
    /// between two, so the edge runs from 0.46 in to 0.22.
    /// </summary>
    private static bool Star(float x, float y)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        var turn = (MathF.Atan2(y, x) - (MathF.PI / 2f)) / (2f * MathF.PI) * 5f;
        var k = MathF.Abs(turn - MathF.Round(turn)) * 2f;
        return r < 0.46f - (0.24f * k);
    }
}
