using System.Numerics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// Where world labels are drawn for a camera: a label marked <see cref="TextMesh.KeepInsideView"/> that would stick out past
/// the left or right edge of the view moves in along the camera's right, by just enough to stay whole. Labels of one
/// group (the same parent, such as the two labels of a gate pair) move together, so they never run into each other.
/// A label with <see cref="TextMesh.KeepClearOfTop"/> fades out while it reaches into that top band of the view, where the
/// interface sits.
/// </summary>
public static class LabelLayout
{
    /// <summary>The margin kept from each side of the view, as a share of its width.</summary>
    public const float EdgeMargin = 0.02f;

    /// <summary>
    /// Writes into <paramref name="offsets"/> the world offset to add to each label of <paramref name="labels"/> (zero for
    /// most); <paramref name="halfWidth"/> gives a label's half width in world units, as its font lays it out.
    /// </summary>
    public static void Offsets(Camera camera, IReadOnlyList<TextMesh> labels, Func<TextMesh, float> halfWidth, Span<Vector3> offsets)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentNullException.ThrowIfNull(halfWidth);
        var count = Math.Min(labels.Count, offsets.Length);
        for (var i = 0; i < count; i++)
        {
            offsets[i] = labels[i].KeepInsideView ? Inward(camera, labels[i].Transform.Position, halfWidth(labels[i])) : Vector3.Zero;
        }

        // A group moves by its members' largest shift.
        for (var i = 0; i < count; i++)
        {
            if (!labels[i].KeepInsideView || labels[i].Transform.Parent is not { } group)
            {
                continue;
            }

            var shift = offsets[i];
            for (var j = 0; j < count; j++)
            {
                if (j != i && labels[j].KeepInsideView && ReferenceEquals(labels[j].Transform.Parent, group) && offsets[j].LengthSquared() > shift.LengthSquared())
                {
                    shift = offsets[j];
                }
            }

            offsets[i] = shift;
        }
    }

    /// <summary>Closer to the camera than this, a label starts to fade, so that one the camera is about to pass never fills the screen.</summary>
    public const float FadeFar = 8f;

    /// <summary>At this distance from the camera (and closer) a label is gone.</summary>
    public const float FadeNear = 4.5f;

    /// <summary>The fade below which a label has lost its outline and its face starts to fade.</summary>
    public const float OutlineFadeEnd = 0.7f;

    /// <summary>
    /// How much of <paramref name="label"/>, drawn at <paramref name="position"/>, shows (0..1) to a camera at
    /// <paramref name="cameraPosition"/>: its nearness to the camera, and its clear top band when it keeps one.
    /// </summary>
    public static float Fade(Camera camera, TextMesh label, Vector3 position, Vector3 cameraPosition)
    {
        ArgumentNullException.ThrowIfNull(label);
        var fade = Math.Clamp((Vector3.Distance(label.Transform.Position, cameraPosition) - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
        if (fade > 0f && label.KeepClearOfTop > 0f)
        {
            fade *= TopClearance(camera, label, position, label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) * 0.5f);
        }

        return fade;
    }

    /// <summary>
    /// The share of the outline's alpha at <paramref name="fade"/>: a fading label loses its outline first, while its face
    /// is still opaque and covers the outline's inner copies (fading both at once would show those through the face).
    /// </summary>
    public static float OutlineShare(float fade) => Math.Clamp((fade - OutlineFadeEnd) / (1f - OutlineFadeEnd), 0f, 1f);

    /// <summary>The share of the face's alpha at <paramref name="fade"/>: whole until the outline is gone.</summary>
    public static float FillShare(float fade) => Math.Clamp(fade / OutlineFadeEnd, 0f, 1f);

    /// <summary>The share of the view's height over which a label leaving or entering its clear top band fades.</summary>
    public const float TopFadeBand = 0.03f;

    /// <summary>
    /// How much of <paramref name="label"/> shows (0..1) with respect to its clear top band: 1 when its top edge, at
    /// <paramref name="position"/> plus <paramref name="halfHeight"/> along the camera's up, is below the band, 0 inside it.
    /// </summary>
    public static float TopClearance(Camera camera, TextMesh label, Vector3 position, float halfHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(label);
        var band = label.KeepClearOfTop;
        if (!(band > 0f))
        {
            return 1f;
        }

        var top = camera.WorldToViewportPoint(position + (camera.Transform.Up * MathF.Max(0f, halfHeight)));
        if (top.Z <= camera.NearClipPlane || !float.IsFinite(top.Y))
        {
            return 1f;
        }

        // Viewport y runs from 0 at the bottom to 1 at the top.
        var below = (1f - band) - top.Y;
        return Math.Clamp(below / TopFadeBand, 0f, 1f);
    }

    /// <summary>The world offset, along the camera's right, that brings a label of <paramref name="halfWidth"/> at <paramref name="position"/> inside the view.</summary>
    public static Vector3 Inward(Camera camera, Vector3 position, float halfWidth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!(halfWidth > 0f) || !float.IsFinite(halfWidth))
        {
            return Vector3.Zero;
        }

        var right = camera.Transform.Right;
        var left = camera.WorldToViewportPoint(position - (right * halfWidth));
        var rightEdge = camera.WorldToViewportPoint(position + (right * halfWidth));
        if (left.Z <= camera.NearClipPlane || rightEdge.Z <= camera.NearClipPlane)
        {
            return Vector3.Zero;
        }

        var span = rightEdge.X - left.X;
        if (span < 0f)
        {
            // A view that runs against the camera's right: measure from the other side.
            (left, rightEdge) = (rightEdge, left);
            right = -right;
            span = -span;
        }

        if (!(span > 0f))
        {
            return Vector3.Zero;
        }

        // A label wider than the view is centred rather than pushed from one side to the other.
        var worldPerView = 2f * halfWidth / span;
        float shift;
        if (span >= 1f - (2f * EdgeMargin))
        {
            shift = 0.5f - ((left.X + rightEdge.X) * 0.5f);
        }
        else if (left.X < EdgeMargin)
        {
            shift = EdgeMargin - left.X;
        }
        else if (rightEdge.X > 1f - EdgeMargin)
        {
            shift = 1f - EdgeMargin - rightEdge.X;
        }
        else
        {
            return Vector3.Zero;
        }

        return right * (shift * worldPerView);
    }
}
