using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.UI;

/// <summary>
/// Scales a screen canvas from its design resolution to the real screen: one canvas unit becomes
/// <see cref="ScaleFactor"/> pixels, and a window of another shape is letterboxed or adapted, never stretched.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight;
    private CanvasFit _fit = CanvasFit.LetterboxWhenWider;

    /// <summary>The design size in canvas units (portrait 1080 x 1920 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = Vector2.Max(value, Vector2.One);
            Version++;
        }
    }

    /// <summary>0 follows the width, 1 the height, values between blend the two (logarithmically) when adapting.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Version++;
        }
    }

    public CanvasFit Fit
    {
        get => _fit;
        set
        {
            _fit = value;
            Version++;
        }
    }

    /// <summary>Bumped when a setting changes, so the canvas relayouts only then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The pixels per canvas unit, the canvas size in units and the canvas's lower-left corner in pixels for a screen of
    /// <paramref name="width"/> x <paramref name="height"/> pixels.
    /// </summary>
    public (float Scale, Vector2 Size, Vector2 Offset) Compute(float width, float height)
    {
        var refW = _referenceResolution.X;
        var refH = _referenceResolution.Y;
        var letterbox = _fit == CanvasFit.Letterbox || (_fit == CanvasFit.LetterboxWhenWider && width * refH > height * refW);
        if (letterbox)
        {
            var s = MathF.Min(width / refW, height / refH);
            var offset = new Vector2((width - (refW * s)) * 0.5f, (height - (refH * s)) * 0.5f);
            return (s, _referenceResolution, offset);
        }

        var logW = MathF.Log2(width / refW);
        var logH = MathF.Log2(height / refH);
        var scale = MathF.Pow(2f, logW + ((logH - logW) * _matchWidthOrHeight));
        return (scale, new Vector2(width / scale, height / scale), Vector2.Zero);
    }
}
