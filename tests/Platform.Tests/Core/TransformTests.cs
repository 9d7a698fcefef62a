using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesParentRotationScaleAndPosition()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90 about Y turns forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 1));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void SetParent_KeepsOrResetsWorldPose()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(5, 5, 5);
        var kept = new SceneObject("K").Transform;
        kept.Position = new Vector3(1, 2, 3);
        var local = new SceneObject("L").Transform;
        local.Position = new Vector3(1, 2, 3);

        kept.SetParent(parent, keepWorldPose: true);
        local.SetParent(parent, keepWorldPose: false);

        Near(new Vector3(1, 2, 3), kept.Position);
        Near(new Vector3(6, 7, 8), local.Position);
        Assert.Equal([kept, local], parent.Children);
    }

    [Fact]
    public void ReparentingUnderOwnChild_IsRefused()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void RotateAround_MovesAndTurns()
    {
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(0, 0, 5);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(5, 0, 0), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 10));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-5, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 10)]
    [InlineData(350, 120, 0)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void ChildWorldPose_FollowsParentMoves()
    {
        var parent = new SceneObject("P").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = Vector3.UnitY;
        _ = child.Position;
        parent.Position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 0), child.Position);
    }

    [Fact]
    public void GrandchildWorldPose_FollowsEveryAncestorChange_ReadOrNot()
    {
        var root = new SceneObject("R").Transform;
        var middle = new SceneObject("M").Transform;
        var leaf = new SceneObject("L").Transform;
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        leaf.LocalPosition = Vector3.UnitZ;
        Near(Vector3.UnitZ, leaf.Position);
        var version = leaf.Version;

        // Read (as a collider reads its object), then not read between these: the last pose counts, and the leaf knows it moved.
        root.Position = new Vector3(1, 0, 0);
        middle.LocalPosition = new Vector3(0, 2, 0);
        root.Position = new Vector3(5, 0, 0);
        Assert.NotEqual(version, leaf.Version);
        Near(new Vector3(5, 2, 1), leaf.Position);

        // Read, then an ancestor changes again: marked again.
        version = leaf.Version;
        root.Rotation = Rotations.Euler(0, 90, 0);
        Assert.NotEqual(version, leaf.Version);
        Near(new Vector3(6, 2, 0), leaf.Position);

        // Placing in world space goes through the parent's inverse, which follows the parent's moves too.
        leaf.Position = new Vector3(1, 1, 1);
        Near(new Vector3(1, 1, 1), leaf.Position);
        root.Position = new Vector3(-3, 0, 0);
        leaf.Position = new Vector3(1, 1, 1);
        Near(new Vector3(1, 1, 1), leaf.Position);
        Near(new Vector3(-1, -1, 4), leaf.LocalPosition);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Poses() => new()
    {
        { new Vector3(1.5f, -2.25f, 3f), new Vector3(10f, 20f, 30f), Vector3.One },
        { new Vector3(-0f, 0f, -0f), new Vector3(0f, 90f, 0f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(0.1f, 1e-7f, -1e6f), new Vector3(0f, 0f, 0f), new Vector3(-1f, 1f, -0f) },
        { new Vector3(3f, 4f, 5f), new Vector3(-45f, 180f, 270f), new Vector3(0f, 1e-3f, 1e4f) },
        { new Vector3(-7f, 0f, 7f), new Vector3(0f, 360f, 0f), new Vector3(1.25f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void LocalMatrix_IsBitForBitTheProductOfScaleRotationAndTranslation(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Quaternion.Normalize(Rotations.Euler(euler));
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var direct = Transform.LocalMatrix(position, rotation, scale);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var expected = BitConverter.SingleToInt32Bits(product[row, column]);
                var actual = BitConverter.SingleToInt32Bits(direct[row, column]);
                Assert.True(expected == actual, $"[{row}, {column}]: {product[row, column]:R} vs {direct[row, column]:R}");
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(36f)]
    [InlineData(-90f)]
    [InlineData(359.5f)]
    [InlineData(720f + 45f)]
    public void AboutY_IsTheEulerTurnAboutY(float degrees)
    {
        var expected = Rotations.Euler(0f, degrees, 0f);
        var turn = Rotations.AboutY(degrees);

        Assert.True(Rotations.Angle(expected, turn) < 0.01f, $"{turn} instead of {expected}");
    }

    [Fact]
    public void ASpinTween_TurnsAboutUpFromNoTurn_AWholeTurnAPass()
    {
        var spinning = new SceneObject("S").Transform;
        spinning.TweenSpinY(360f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        for (var frame = 1; frame <= 15; frame++)
        {
            _engine.RunFrame(0.1);
            var expected = Rotations.Euler(0f, 36f * frame, 0f);
            Assert.True(Rotations.Angle(expected, spinning.LocalRotation) < 0.05f, $"frame {frame}: {Rotations.ToEuler(spinning.LocalRotation)}");
        }
    }
}
