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
    /// most); <paramref name="halfWidth"/> gives a label's half width in world units, as its font lays it out. A label is
    /// measured along the line it is drawn on (the camera's right for a billboard, its own right otherwise), so one seen
    /// at an angle is measured at both of its ends.
    /// </summary>
    public static void Offsets(Camera camera, IReadOnlyList<TextMesh> labels, Func<TextMesh, float> halfWidth, Span<Vector3> offsets)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentNullException.ThrowIfNull(halfWidth);
        var count = Math.Min(labels.Count, offsets.Length);
        var right = camera.Transform.Right;

        // First the range of shifts along the camera's right that keeps each label whole: (lowest, highest, 1), or 0s.
        for (var i = 0; i < count; i++)
        {
            var label = labels[i];
            offsets[i] = label.KeepInsideView && ShiftRange(camera, label.Transform.Position, label.Billboard ? right : label.Transform.Right, halfWidth(label), out var lo, out var hi)
                ? new Vector3(lo, hi, 1f)
                : Vector3.Zero;
        }

        // Then one shift per group (the same parent, such as a gate pair's two labels): the smallest that keeps every
        // member whole, or, when they cannot all fit, the one that shares what sticks out evenly between both edges.
        Span<bool> settled = count <= 512 ? stackalloc bool[count] : new bool[count];
        settled.Clear();
        for (var i = 0; i < count; i++)
        {
            if (settled[i])
            {
                continue;
            }

            if (offsets[i].Z == 0f)
            {
                settled[i] = true;
                continue;
            }

            var group = labels[i].Transform.Parent;
            var lo = offsets[i].X;
            var hi = offsets[i].Y;
            if (group is not null)
            {
                for (var j = i + 1; j < count; j++)
                {
                    if (!settled[j] && offsets[j].Z != 0f && ReferenceEquals(labels[j].Transform.Parent, group))
                    {
                        lo = MathF.Max(lo, offsets[j].X);
                        hi = MathF.Min(hi, offsets[j].Y);
                    }
                }
            }

            var shift = right * (lo > hi ? (lo + hi) * 0.5f : Math.Clamp(0f, lo, hi));
            offsets[i] = shift;
            settled[i] = true;
            if (group is null)
            {
                continue;
            }

            for (var j = i + 1; j < count; j++)
            {
                if (!settled[j] && offsets[j].Z != 0f && ReferenceEquals(labels[j].Transform.Parent, group))
                {
                    offsets[j] = shift;
                    settled[j] = true;
                }
            }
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
    public static float Fade(Camera camera, TextMesh label, Vector3 position, Vector3 cameraPosition, float halfWidth = 0f)
    {
        ArgumentNullException.ThrowIfNull(label);
        var fade = Math.Clamp((Vector3.Distance(label.Transform.Position, cameraPosition) - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
        if (fade > 0f && label.KeepClearOfTop > 0f)
        {
            fade *= TopClearance(camera, label, position, label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) * 0.5f);
        }

        if (fade > 0f && label.KeepInsideView && halfWidth > 0f)
        {
            fade *= EdgeClearance(camera, label, position, halfWidth);
        }

        return fade;
    }

    /// <summary>The share of its width by which a label kept inside the view may stick out past an edge before it is gone.</summary>
    public const float EdgeFadeShare = 0.1f;

    /// <summary>
    /// How much of a label kept inside the view shows (0..1) when drawn at <paramref name="position"/>: whole while it fits,
    /// fading out as it sticks out past an edge (a group too wide for the view, such as a gate pair the camera is about
    /// to pass), gone once a tenth of its width is outside.
    /// </summary>
    public static float EdgeClearance(Camera camera, TextMesh label, Vector3 position, float halfWidth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(label);
        if (!ShiftRange(camera, position, label.Billboard ? camera.Transform.Right : label.Transform.Right, halfWidth, out var lowest, out var highest))
        {
            return 1f;
        }

        // What it still lacks to fit, in world units along the camera's right (a label that fits lacks nothing).
        var outside = MathF.Max(lowest, -highest);
        return outside > 1e-4f ? Math.Clamp(1f - (outside / (2f * halfWidth * EdgeFadeShare)), 0f, 1f) : 1f;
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
        var right = camera.Transform.Right;
        if (!ShiftRange(camera, position, right, halfWidth, out var lo, out var hi))
        {
            return Vector3.Zero;
        }

        // A label wider than the view is centred rather than pushed from one side to the other.
        return right * (lo > hi ? (lo + hi) * 0.5f : Math.Clamp(0f, lo, hi));
    }

    /// <summary>
    /// The shifts along the camera's right, in world units, between which a label drawn along <paramref name="axis"/>
    /// (its ends at <paramref name="position"/> plus and minus <paramref name="halfWidth"/> of it) stays inside the view's
    /// margins: <paramref name="lowest"/> keeps its left end in, <paramref name="highest"/> its right end (lowest above
    /// highest means it cannot fit). False when the label has no usable width or an end is behind the camera.
    /// </summary>
    public static bool ShiftRange(Camera camera, Vector3 position, Vector3 axis, float halfWidth, out float lowest, out float highest)
    {
        ArgumentNullException.ThrowIfNull(camera);
        lowest = highest = 0f;
        if (!(halfWidth > 0f) || !float.IsFinite(halfWidth) || !(axis.LengthSquared() > 0f) || !float.IsFinite(axis.LengthSquared()))
        {
            return false;
        }

        var right = camera.Transform.Right;
        axis = Vector3.Normalize(axis);
        var leftEnd = position - (axis * halfWidth);
        var rightEnd = position + (axis * halfWidth);
        var left = camera.WorldToViewportPoint(leftEnd);
        var rightView = camera.WorldToViewportPoint(rightEnd);
        if (left.Z <= camera.NearClipPlane || rightView.Z <= camera.NearClipPlane)
        {
            return false;
        }

        if (rightView.X < left.X)
        {
            // Drawn against the camera's right: the other end is the left one.
            (left, rightView) = (rightView, left);
            (leftEnd, rightEnd) = (rightEnd, leftEnd);
        }

        // How far across the view each end moves per world unit along the camera's right, at its own depth.
        var leftRate = camera.WorldToViewportPoint(leftEnd + right).X - left.X;
        var rightRate = camera.WorldToViewportPoint(rightEnd + right).X - rightView.X;
        if (leftRate > 0f && rightRate > 0f)
        {
            lowest = (EdgeMargin - left.X) / leftRate;
            highest = (1f - EdgeMargin - rightView.X) / rightRate;
        }
        else if (leftRate < 0f && rightRate < 0f)
        {
            // A view that runs against the camera's right: a shift to the right moves both ends leftwards.
            lowest = (1f - EdgeMargin - rightView.X) / rightRate;
            highest = (EdgeMargin - left.X) / leftRate;
        }
        else
        {
            return false;
        }

        return float.IsFinite(lowest) && float.IsFinite(highest);
    }
}
