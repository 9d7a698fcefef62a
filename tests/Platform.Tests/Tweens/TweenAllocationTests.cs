/*
 * Measures that a warmed-up TweenRunner creates, ticks and finishes tweens without managed
 * allocation. Both tests do their allocating setup first, read
 * GC.GetAllocatedBytesForCurrentThread, run the measured work and subtract. That counter covers
 * the calling thread, so tests running in parallel do not disturb it. Asserts come after the
 * second reading, which keeps their own cost out of the result.
 */
using System.Numerics;
using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

public class TweenAllocationTests
{
    private const int TweenCount = 10_000;

    [Fact]
    public void Tick_With10000RunningTweens_AllocatesNothing()
    {
        var runner = new TweenRunner();
        var floats = new float[TweenCount];
        var vectors = new Vector3[TweenCount];
        var rotations = new Quaternion[TweenCount];
        for (var i = 0; i < TweenCount; i++)
        {
            // A for loop has one shared i, so each closure needs its own copy to keep its slot.
            var index = i;
            switch (i % 3)
            {
                case 0:
                    runner.To(() => floats[index], v => floats[index] = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    runner.To(() => vectors[index], v => vectors[index] = v, Vector3.One, 100f).SetEase(Ease.OutBack);
                    break;
                default:
                    runner.To(() => rotations[index], q => rotations[index] = q, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 100f);
                    break;
            }
        }

        var sequence = runner.CreateSequence().AppendCallback(() => { });
        for (var i = 0; i < 10; i++)
        {
            var index = i;
            sequence.Append(runner.To(() => floats[index], v => floats[index] = v, 2f, 10f));
        }

        // Warm up: the first ticks move new tweens into the running list and read their start values.
        runner.Tick(0.016f, 0.016f);
        runner.Tick(0.016f, 0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Together with the warm-up this is 12 ticks of 0.016, or 0.192 seconds, far below the 100
        // second tweens, so none of those finishes while measured.
        for (var frame = 0; frame < 10; frame++)
        {
            runner.Tick(0.016f, 0.016f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The ten appended tweens are not counted one by one: the sequence adds a single entry to
        // the 10,000.
        Assert.Equal(TweenCount + 1, runner.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FinishedTweens_AreReusedWithoutNewObjects()
    {
        var runner = new TweenRunner();
        var value = 0f;
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 100; i++)
            {
                // Zero duration ends these on the coming tick, leaving 100 objects for the next
                // round to reuse.
                runner.To(() => value, v => value = v, 1f, 0f);
            }

            runner.Tick(0f, 0f);
        }

        // Steady state: creating and finishing tweens only allocates the caller's closures.
        Action<float> setter = v => value = v;
        Func<float> getter = () => value;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            runner.To(getter, setter, 1f, 0f);
        }

        runner.Tick(0f, 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, runner.ActiveCount);
    }
}
