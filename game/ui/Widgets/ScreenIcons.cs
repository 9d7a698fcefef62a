/*
 * Draws the icons from formulas instead of image assets. Each icon has a test telling whether a
 * point lies inside its shape; Paint runs that test over a 96 by 96 texture, white inside and
 * clear outside, and wraps the result in a sprite. The property initialisers paint all four when
 * an instance is created.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.UI;

/// <summary>
/// White icons painted in code (gear, speaker, phone buzz, star), tinted by the images that show them. Each engine
/// paints its own once, on first use (<see cref="For"/>), so no two runs share a texture.
/// </summary>
internal sealed class ScreenIcons
{
    private const int Size = 96;

    public Sprite Gear { get; } = Paint("GearIcon", InGear);

    public Sprite Sound { get; } = Paint("SoundIcon", InSpeaker);

    public Sprite Vibration { get; } = Paint("VibrationIcon", InVibration);

    public Sprite Rate { get; } = Paint("RateIcon", InStar);

    /// <summary>The icons of <paramref name="engine"/>'s run.</summary>
    public static ScreenIcons For(Engine engine) => engine.Own<ScreenIcons>();

    /// <summary>
    /// Shifts the coordinates by a half so that the tests work around the icon's centre: u = 0.5
    /// becomes x = 0.
    /// </summary>
    private static Sprite Paint(string name, Func<float, float, bool> inside) =>
        new(Texture.Generate(Size, Size, (u, v) => inside(u - 0.5f, v - 0.5f) ? Color.White : Color.Clear, name), name);

    private static bool InGear(float x, float y)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        // The cosine peaks eight times a turn, giving eight teeth; the 0.2 threshold makes each
        // about 20 degrees wide out of 45.
        var teeth = MathF.Cos(8f * MathF.Atan2(y, x)) > 0.2f;
        return r > 0.13f && r < (teeth ? 0.47f : 0.36f);
    }

    private static bool InSpeaker(float x, float y)
    {
        var box = x > -0.36f && x < -0.18f && MathF.Abs(y) < 0.12f;
        // Widens to the right: the half-height grows from 0.12 at x = -0.18 to 0.38 at x = 0.02.
        var cone = x >= -0.18f && x < 0.02f && MathF.Abs(y) < 0.12f + ((x + 0.18f) * 1.3f);
        var r = MathF.Sqrt(((x - 0.02f) * (x - 0.02f)) + (y * y));
        // Cuts the two rings around (0.02, 0) down to arcs on the speaker's right.
        var inFront = x > 0.08f && MathF.Abs(y) < (x - 0.02f) * 1.1f;
        var waves = inFront && ((r > 0.16f && r < 0.23f) || (r > 0.31f && r < 0.38f));
        return box || cone || waves;
    }

    private static bool InVibration(float x, float y)
    {
        var phone = MathF.Abs(x) < 0.16f && MathF.Abs(y) < 0.32f;
        var screen = MathF.Abs(x) < 0.1f && y > -0.2f && y < 0.25f;
        var buzz = MathF.Abs(y) < 0.16f && ((MathF.Abs(x) > 0.24f && MathF.Abs(x) < 0.29f) || (MathF.Abs(x) > 0.36f && MathF.Abs(x) < 0.41f));
        return (phone && !screen) || buzz;
    }

    private static bool InStar(float x, float y)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        // The angle from straight up in fifths of a turn, so whole numbers fall on the five tips.
        // The jump in Atan2 shifts it by exactly 5, which leaves no seam.
        var turn = (MathF.Atan2(y, x) - (MathF.PI / 2f)) / (2f * MathF.PI) * 5f;
        // 0 at a tip and 1 midway between two, so the outline shrinks from 0.46 to 0.22; at 36
        // degrees off a tip, turn is 0.5 and k is 1.
        var k = MathF.Abs(turn - MathF.Round(turn)) * 2f;
        return r < 0.46f - (0.24f * k);
    }
}
