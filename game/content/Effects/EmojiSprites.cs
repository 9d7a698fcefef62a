/*
 * Paints round emoji faces pixel by pixel. Create picks the skin colour and has Texture.Generate
 * call Paint for each pixel, which tests the rim, the eyes and the mouth in turn and returns the
 * first match, falling back to shaded skin. Create paints a new texture on each call;
 * ContentCatalog builds its sprite table from Faces and keeps one result per engine.
 */
using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Effects;

/// <summary>Emoji faces painted in code: happy, cool and loving ones for good moments, sick, shocked and angry ones for bad.</summary>
public static class EmojiSprites
{
    public const string Happy = "EmojiHappy";
    public const string Cool = "EmojiCool";
    public const string Love = "EmojiLove";
    public const string Sick = "EmojiSick";
    public const string Shock = "EmojiShock";
    public const string Angry = "EmojiAngry";
    private const int Size = 96;

    private static readonly Color Outline = Color.FromHex("#5A3A12");
    private static readonly Color Dark = Color.FromHex("#2B2B2B");

    /// <summary>
    /// A face missing from this list cannot be found through ContentCatalog.
    /// </summary>
    public static IReadOnlyList<string> Faces { get; } = [Happy, Cool, Love, Sick, Shock, Angry];

    /// <summary>
    /// A name outside the six still gives a picture: yellow skin and a smile, but no eyes.
    /// </summary>
    public static Sprite Create(string face)
    {
        var skin = face switch
        {
            Sick => Color.FromHex("#9BD770"),
            Angry => Color.FromHex("#FF7A59"),
            _ => Color.FromHex("#FFCC33"),
        };
        // Moves the 0 to 1 picture coordinates to -1 to 1, so u = 0.75 becomes x = 0.5.
        var texture = Texture.Generate(Size, Size, (u, v) => Paint(face, skin, new Vector2(u - 0.5f, v - 0.5f) * 2f), face);
        return new Sprite(texture, face);
    }

    // p runs from -1 to 1 across the picture, y up.
    private static Color Paint(string face, Color skin, Vector2 p)
    {
        var r = p.Length();
        if (r > 0.96f)
        {
            return Color.Clear;
        }

        if (r > 0.88f)
        {
            return Outline;
        }

        var eyeL = p - new Vector2(-0.33f, 0.25f);
        var eyeR = p - new Vector2(0.33f, 0.25f);
        switch (face)
        {
            // Sunglasses: two lenses with a gap of 0.08 either side of the middle, joined by a
            // bridge above y = 0.3.
            case Cool when p.Y > 0.12f && p.Y < 0.42f && MathF.Abs(p.X) < 0.7f && (MathF.Abs(p.X) > 0.08f || p.Y > 0.3f):
                return Dark;
            case Love when Heart(eyeL) || Heart(eyeR):
                return Color.FromHex("#FF3B5C");
            case Shock when eyeL.Length() < 0.16f || eyeR.Length() < 0.16f:
                return eyeL.Length() < 0.07f || eyeR.Length() < 0.07f ? Dark : Color.White;
            case Angry when (eyeL.Length() < 0.1f || eyeR.Length() < 0.1f) || Brow(p):
                return Dark;
            case Happy or Sick when eyeL.Length() < 0.1f || eyeR.Length() < 0.1f:
                return Dark;
        }

        if (Mouth(face, p))
        {
            return face == Shock ? Color.FromHex("#7A1F1F") : Dark;
        }

        // A soft highlight keeps the faces from looking flat.
        var light = Math.Clamp(1.1f - (0.25f * Vector2.Distance(p, new Vector2(-0.3f, 0.4f))), 0.8f, 1.1f);
        // The light is 1.1 at the highlight and falls to its floor of 0.8 at a distance of 1.2, so
        // bright channels need the cap at 1.
        return new Color(Math.Min(1f, skin.R * light), Math.Min(1f, skin.G * light), Math.Min(1f, skin.B * light));
    }

    /// <summary>
    /// The default smile is a parabola: y is -0.4 in the middle and -0.25 at x = 0.5, so the
    /// corners turn up.
    /// </summary>
    private static bool Mouth(string face, Vector2 p) => face switch
    {
        Shock => new Vector2(p.X / 0.22f, (p.Y + 0.38f) / 0.26f).Length() < 1f,
        Sick or Angry => MathF.Abs(p.Y + 0.45f - (0.25f * p.X * p.X)) < 0.06f && MathF.Abs(p.X) < 0.45f,
        _ => MathF.Abs(p.Y + 0.25f + (0.6f * (0.25f - (p.X * p.X)))) < 0.07f && MathF.Abs(p.X) < 0.5f,
    };

    private static bool Brow(Vector2 p) =>
        MathF.Abs(p.Y - 0.5f + (0.35f * (MathF.Abs(p.X) - 0.33f))) < 0.05f && MathF.Abs(p.X) > 0.12f && MathF.Abs(p.X) < 0.55f;

    private static bool Heart(Vector2 q)
    {
        var x = q.X / 0.2f;
        var y = (q.Y / 0.2f) + 0.3f;
        var a = (x * x) + (y * y) - 1f;
        // Negative inside the heart curve. The eye's centre gives x = 0, y = 0.3 and a = -0.91,
        // which is inside.
        return (a * a * a) - (x * x * y * y * y) < 0f;
    }
}
