/*
 * Checks how LabelLayout keeps text labels readable: it shifts them in from the sides of the view
 * and fades them near the camera, at the edges or close to the top. Most tests place labels
 * relative to the view's edge, which the Edge helper computes for a given depth, so they do not
 * depend on the camera's default settings. Offsets fills one world-space shift per label, and the
 * tests add that shift to the label's position and project its ends back to the viewport to see
 * where they land. Labels under the same parent share one shift.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tests.Rendering;

public sealed class LabelLayoutTests
{
    [Fact]
    public void ALabelPastAnEdge_MovesInJustEnough_AndItsGroupMovesWithIt()
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var group = new SceneObject("Gates").Transform;
        var halfWidth = 1f;
        var edge = Edge(camera, 10f);
        // Centred exactly on the left edge, so half of its width is out of view.
        var clipped = Label("Left", group, new Vector3(-edge, 0f, 10f));
        // Its left end is 1.5 units inside the edge; the shift it gets comes from its group.
        var partner = Label("Right", group, new Vector3(-edge + 2.5f, 0f, 10f));
        var alone = Label("Alone", null, new Vector3(edge, 0f, 10f));
        var centred = Label("Centred", null, new Vector3(0f, 0f, 10f));
        var behind = Label("Behind", null, new Vector3(-edge, 0f, -10f));
        var unmarked = Label("Unmarked", null, new Vector3(-edge, 0f, 10f));
        // The helper switches this on, so the label that must stay put has to switch it off.
        unmarked.KeepInsideView = false;
        TextMesh[] labels = [clipped, partner, alone, centred, behind, unmarked];
        var offsets = new Vector3[labels.Length];

        // The callback gives each label's half width, and offsets[i] receives the shift of
        // labels[i].
        LabelLayout.Offsets(camera, labels, _ => halfWidth, offsets);

        // The shifted centre less half a width is the label's left end, which should stop right at
        // the margin.
        var inside = camera.WorldToViewportPoint(clipped.Transform.Position + offsets[0] - (camera.Transform.Right * halfWidth));
        Assert.Equal(LabelLayout.EdgeMargin, inside.X, 3);
        Assert.Equal(offsets[0], offsets[1]);
        var right = camera.WorldToViewportPoint(alone.Transform.Position + offsets[2] + (camera.Transform.Right * halfWidth));
        Assert.Equal(1f - LabelLayout.EdgeMargin, right.X, 3);
        Assert.Equal(Vector3.Zero, offsets[3]);
        Assert.Equal(Vector3.Zero, offsets[4]);
        Assert.Equal(Vector3.Zero, offsets[5]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ALabelWithNoUsableWidth_StaysWhereItIs(float halfWidth)
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();

        // The label sits on the edge, where a usable width would have moved it, so a zero shift
        // shows that the width was rejected.
        Assert.Equal(Vector3.Zero, LabelLayout.Inward(camera, new Vector3(-Edge(camera, 10f), 0f, 10f), halfWidth));
    }

    [Fact]
    public void ALabelWiderThanTheView_IsCentred()
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var position = new Vector3(3f, 0f, 5f);

        // A half width of 50 cannot fit at depth 5, so the shift takes the centre from x = 3 to
        // the middle of the view.
        var offset = LabelLayout.Inward(camera, position, 50f);

        Assert.Equal(0.5f, camera.WorldToViewportPoint(position + offset).X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void AFlatLabelSeenAtAnAngle_IsMeasuredAtBothEnds_AndKeptWhole(float yawDegrees)
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var group = new SceneObject("Gates").Transform;
        const float halfWidth = 1.2f;
        var edge = Edge(camera, 12f);
        // Turning about the vertical axis brings one end nearer and takes the other away: at 60
        // degrees by about 1.04 units each, so perspective places the two ends at unequal
        // distances from the centre on screen.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        // Only 0.3 units inside the edge with a half width of 1.2, so unturned it would stick out
        // by 0.9.
        var near = Label("Right", group, new Vector3(edge - 0.3f, 0f, 12f));
        var partner = Label("Left", group, new Vector3(edge - 3.5f, 0f, 12f));
        foreach (var label in new[] { near, partner })
        {
            // With billboarding off, the label's own rotation sets the axis along which its ends
            // are measured.
            label.Billboard = false;
            label.Transform.Rotation = turn;
        }

        TextMesh[] labels = [near, partner];
        var offsets = new Vector3[2];
        LabelLayout.Offsets(camera, labels, _ => halfWidth, offsets);

        Assert.Equal(offsets[0], offsets[1]);
        for (var i = 0; i < labels.Length; i++)
        {
            var axis = labels[i].Transform.Right * halfWidth;
            var a = camera.WorldToViewportPoint(labels[i].Transform.Position + offsets[i] - axis).X;
            var b = camera.WorldToViewportPoint(labels[i].Transform.Position + offsets[i] + axis).X;
            // Min and Max spare the check from assuming which end is on the left; the 1e-3 allows
            // for rounding.
            Assert.InRange(MathF.Min(a, b), LabelLayout.EdgeMargin - 1e-3f, 1f);
            Assert.InRange(MathF.Max(a, b), 0f, 1f - LabelLayout.EdgeMargin + 1e-3f);
        }
    }

    [Fact]
    public void APairThatCannotFit_SticksOutEvenlyAtBothEdges()
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var group = new SceneObject("Gates").Transform;
        const float halfWidth = 1f;
        var edge = Edge(camera, 5f);
        // The centres are 2 x edge - 0.4 apart and each label adds 1 outside, so the pair spans 2
        // x edge + 1.6 and cannot fit.
        TextMesh[] labels = [Label("Left", group, new Vector3(-edge + 0.5f, 0f, 5f)), Label("Right", group, new Vector3(edge + 0.1f, 0f, 5f))];
        var offsets = new Vector3[2];

        LabelLayout.Offsets(camera, labels, _ => halfWidth, offsets);

        var right = camera.Transform.Right * halfWidth;
        // Positive when the outer end lies beyond the margin, measured as a share of the view's
        // width.
        var leftOut = LabelLayout.EdgeMargin - camera.WorldToViewportPoint(labels[0].Transform.Position + offsets[0] - right).X;
        var rightOut = camera.WorldToViewportPoint(labels[1].Transform.Position + offsets[1] + right).X - (1f - LabelLayout.EdgeMargin);
        Assert.True(leftOut > 0f && rightOut > 0f, "the pair is wider than the view");
        Assert.Equal(leftOut, rightOut, 3);

        // What sticks out is not drawn: the pair fades out, while a label that fits shows whole.
        Assert.Equal(0f, LabelLayout.EdgeClearance(camera, labels[1], labels[1].Transform.Position + offsets[1], halfWidth));
        var fits = Label("Alone", null, new Vector3(0f, 0f, 5f));
        Assert.Equal(1f, LabelLayout.EdgeClearance(camera, fits, fits.Transform.Position, halfWidth));
        // The label is 25 units from the point passed here, well past the range of the distance
        // fade, so a result of 1 also needs the edges to leave it alone.
        Assert.Equal(1f, LabelLayout.Fade(camera, fits, fits.Transform.Position, new Vector3(0f, 0f, -20f), halfWidth));
    }

    [Theory]
    [InlineData(0.95f, 0f)]
    [InlineData(0.86f, 0f)]
    [InlineData(0.835f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void ALabelKeptClearOfTheTop_FadesOutWithinThatBand(float viewportY, float shown)
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var position = camera.ViewportToWorldPoint(new Vector3(0.5f, viewportY, 20f));
        var label = Label("Finish", null, position);
        // Without a band to keep clear, the label shows whole even at 0.95 of the height.
        Assert.Equal(1f, LabelLayout.TopClearance(camera, label, position, 0f));

        // The band starts at 1 - 0.15 = 0.85: a label at 0.86 is hidden, and one at 0.835, just
        // below, is half shown.
        label.KeepClearOfTop = 0.15f;

        Assert.Equal(shown, LabelLayout.TopClearance(camera, label, position, 0f), 2);
        Assert.True(LabelLayout.TopClearance(camera, label, position, 1f) <= shown, "the label's top edge counts, not its centre");
    }

    // The world x of the view's left edge, as a positive number, at depth z straight ahead.
    private static float Edge(Camera camera, float z) => MathF.Abs(camera.ViewportToWorldPoint(new Vector3(0f, 0.5f, z)).X);

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(4.5f, 0f)]
    [InlineData(6.25f, 0.5f)]
    [InlineData(8f, 1f)]
    [InlineData(30f, 1f)]
    public void ALabelNearTheCamera_FadesBetweenFourAndAHalfAndEightUnits(float distance, float fade)
    {
        using var engine = new Engine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var label = Label("Hit", null, new Vector3(0f, 0f, distance));

        // The fade is linear over 3.5 units: at 6.25 it is (6.25 - 4.5) / 3.5 = 0.5. Distances
        // outside the range stay at 0 or 1.
        Assert.Equal(fade, LabelLayout.Fade(camera, label, label.Transform.Position, Vector3.Zero), 4);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.85f, 0.5f, 1f)]
    [InlineData(0.7f, 0f, 1f)]
    [InlineData(0.35f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void AFadingLabel_LosesItsOutlineFirst_ThenItsFace(float fade, float outline, float face)
    {
        // The outline uses up the fade from 1 to 0.7, so 0.85 gives 0.15 / 0.3 = 0.5; the face
        // stays whole until 0.7 and then falls, 0.35 / 0.7 = 0.5.
        Assert.Equal(outline, LabelLayout.OutlineShare(fade), 4);
        Assert.Equal(face, LabelLayout.FillShare(fade), 4);
    }

    private static TextMesh Label(string name, Transform? parent, Vector3 position)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
        }

        // Set after parenting, so joining the group cannot move the label from the requested
        // position.
        o.Transform.Position = position;
        var label = o.AddComponent<TextMesh>();
        label.Text = "-30%";
        label.KeepInsideView = true;
        return label;
    }
}
