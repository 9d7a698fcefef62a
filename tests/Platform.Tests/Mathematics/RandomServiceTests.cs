/*
 * Checks the random number service for its bounds, its even spread and its repeatability. The
 * statistical tests use fixed seeds, so a run gives the same counts each time and the 10% margins
 * do not fail by chance. The exact ends of the float range are too rare to wait for, so a rigged
 * source forces them.
 */
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Tests.Mathematics;

public class RandomServiceTests
{
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 5)]
    [InlineData(-3, 4)]
    public void IntRange_CoversEveryValueBelowTheUpperBound_AndNeverTheBound(int min, int maxExclusive)
    {
        var random = new RandomService(1234);
        // One slot more than there are values: the last one stands for the excluded upper bound
        // and must stay empty.
        var counts = new int[maxExclusive - min + 1];

        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            counts[value - min]++;
        }

        // Integer division: the range -3 to 4 has 7 values, so 20,000 / 7 gives 2857 expected
        // draws for each.
        var expected = Draws / (maxExclusive - min);
        for (var v = 0; v < maxExclusive - min; v++)
        {
            Assert.InRange(counts[v], expected * 0.9, expected * 1.1);
        }

        Assert.Equal(0, counts[^1]);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void IntRange_WithAnEmptyRange_GivesTheMinimum(int min, int maxExclusive)
    {
        Assert.Equal(min, new RandomService(1).Range(min, maxExclusive));
    }

    [Fact]
    public void FloatRange_StaysWithinItsBounds_AndSpreadsEvenly()
    {
        var random = new RandomService(99);
        var buckets = new int[4];

        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(2f, 6f);
            Assert.InRange(value, 2f, 6f);
            // The upper bound 6 can itself be drawn and would give index 4, so it is counted in
            // the last bucket.
            buckets[Math.Min(3, (int)(value - 2f))]++;
        }

        foreach (var bucket in buckets)
        {
            Assert.InRange(bucket, Draws / 4 * 0.9, Draws / 4 * 1.1);
        }
    }

    [Theory]
    [InlineData(true, 1f, 6f)]
    [InlineData(false, 0f, 2f)]
    public void FloatRange_ReachesBothBoundsExactly(bool highest, float expectedValue, float expectedRange)
    {
        // The rigged source steers the result only as far as the service draws its floats through
        // the two-argument Next.
        var random = new RandomService(new ExtremeSource(highest));

        Assert.Equal(expectedValue, random.Value);
        Assert.Equal(expectedRange, random.Range(2f, 6f));
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        var a = new RandomService(42);
        var b = new RandomService(42);

        for (var i = 0; i < 10; i++)
        {
            // Integer and float draws alternate, so both kinds must advance the two sequences in
            // step.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Value, b.Value);
        }
    }

    // A source that always gives the lowest or the highest value allowed.
    private sealed class ExtremeSource(bool highest) : Random
    {
        /// <summary>
        /// The upper argument of Next is exclusive, so the highest value allowed is one below it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
    }
}
