/*
 * Checks curve evaluation at hand-worked values, on curves that the tests build and query
 * directly: a straight line, a cubic piece, a held step and flat curves.
 */
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Tests.Mathematics;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1.5f, 8f)]
    [InlineData(2f, 10f)]
    [InlineData(5f, 10f)]
    public void Linear_IsAStraightLine_ClampedOutsideItsKeys(float time, float expected)
    {
        // The slope is (10 - 2) / 2 = 4, so time 0.5 gives 2 + 0.5 * 4 = 4; times -1 and 5 take
        // the value of the nearest end key.
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 2f, 10f).Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Hermite_UsesTheOutTangentOfTheLeftKeyAndTheInTangentOfTheRight()
    {
        // Tangents 0 and 3 on [0, 1] from 0 to 1 make the piece t³.
        var curve = new AnimationCurve(new Keyframe(1f, 1f, InTangent: 3f, OutTangent: -50f), new Keyframe(0f, 0f, InTangent: 99f, OutTangent: 0f));

        Assert.Equal(0.125f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(0.421875f, curve.Evaluate(0.75f), 1e-5f);
        // The key at time 1 was passed first, so reading time 0 here shows that the keys are put
        // in time order.
        Assert.Equal(0f, curve.Keys[0].Time);
    }

    [Fact]
    public void InfiniteTangent_HoldsTheLeftValue()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        // The hold ends exactly at the right key, whose own value counts from its time on.
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0.4f)]
    [InlineData(9f)]
    public void SingleKeyAndEmptyCurves_AreFlat(float time)
    {
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f, 5f, 5f)).Evaluate(time));
        Assert.Equal(0f, new AnimationCurve().Evaluate(time));
    }
}
