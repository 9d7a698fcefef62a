/*
 * Checks the small helpers for collections, grids, enums, random choice and disposables. Random
 * helpers are tested by properties that hold for any draw, or by enough draws that a missing value
 * would be very unlikely. Failing picks are checked for both the exception and the single line
 * they log, which a RecordingLogSink collects. The delayed clearing of a bag is timed by engine
 * frames, so that test needs a live Engine.
 */
using R3;
using Stoneleaf.Core.Extensions;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Utilities;

namespace Stoneleaf.Framework.Tests.Utilities;

public sealed class ExtensionsTests
{
    private enum Three
    {
        A,
        B,
        C,
    }

    /// <summary>
    /// Excluding its only value leaves nothing to choose from, which is the enum form of an empty
    /// source.
    /// </summary>
    private enum Single
    {
        Only,
    }

    /// <summary>
    /// An empty target counts as fully contained, since no item is missing, but no item of it is
    /// found either, so the two answers differ in the first row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new int[0], true, false)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, true, true)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 3 }, false, true)]
    [InlineData(new[] { 1, 2 }, new[] { 3 }, false, false)]
    public void Containment(int[] source, int[] target, bool all, bool any)
    {
        Assert.Equal(all, source.ContainsAllItems(target));
        Assert.Equal(any, source.ContainsAnyItems(target));
    }

    /// <summary>
    /// The first three have nothing to choose from at the outset and throw
    /// InvalidOperationException. The last one passes the count and fails only during the walk, so
    /// it has its own message and exception type.
    /// </summary>
    public static TheoryData<Action, string, Type> EmptySources => new()
    {
        { () => new List<int>().GetRandomElement(), IEnumerableExtension.EmptySourceMessage, typeof(InvalidOperationException) },
        { () => new int[0, 3].GetRandomElement(), TwoDimensionalArrayExtension.EmptySourceMessage, typeof(InvalidOperationException) },
        { () => EnumExtension.RandomFromWithExclude(Single.Only), IEnumerableExtension.EmptySourceMessage, typeof(InvalidOperationException) },
        { () => Shrinking().GetRandomElement(), IEnumerableExtension.UnknownReasonMessage, typeof(KeyNotFoundException) },
    };

    [Theory]
    [MemberData(nameof(EmptySources))]
    public void GetRandomElement_OnNothingToChooseFrom_LogsAndThrows(Action pick, string message, Type exception)
    {
        var sink = new RecordingLogSink();
        // The registration lasts until the end of the method and is removed even if an assert
        // throws, so the sink doesn't go on listening to other tests.
        using var _ = EngineLog.AddSink(sink);
        Assert.Throws(exception, pick);
        Assert.Equal([message], sink.Errors.ToArray());
    }

    // Counts as two elements, then yields none when walked: a source that changed between counting and walking.
    private static IEnumerable<int> Shrinking()
    {
        // The counter is shared by all walks over one returned sequence. The first walk sees 0 and
        // 1 and passes both elements; the second sees 2 and 3 and passes none.
        var walks = 0;
        return Enumerable.Range(0, 2).Where(_ => walks++ < 2);
    }

    [Fact]
    public void EnumPicks_CoverEveryAllowedValue()
    {
        Assert.Equal(3, EnumExtension.EntriesCount<Three>());
        var seen = new HashSet<Three>();
        var seenAll = new HashSet<Three>();
        // With two or three allowed values, 300 even draws make it practically impossible to miss
        // one by chance.
        for (var i = 0; i < 300; i++)
        {
            seen.Add(EnumExtension.RandomFromWithExclude(Three.B));
            seenAll.Add(EnumExtension.RandomFrom<Three>());
        }

        // A hash set promises no order, so it is sorted before comparing. The exact match also
        // proves that the excluded B never came up.
        Assert.Equal([Three.A, Three.C], seen.Order());
        Assert.Equal(3, seenAll.Count);
    }

    [Fact]
    public void Grid_GetBySizeAndCoordinates()
    {
        var grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        // The first component is the row count and the second the column count, so Get(1, 2) reads
        // the last cell of the second row.
        Assert.Equal(new Int2(2, 3), grid.GetSize());
        Assert.Equal(6, grid.Get(new Int2(1, 2)));
        // Row 2 is one past the end. Get lets the array's own exception through and gives no
        // default value.
        Assert.Throws<IndexOutOfRangeException>(() => grid.Get(new Int2(2, 0)));
        Assert.InRange(grid.GetRandomElement(), 1, 6);
    }

    [Fact]
    public void Lists_ShuffleKeepsElementsAndSwapChains()
    {
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal([7], one);

        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        // Sorted before comparing: this proves that no element was lost or doubled, without
        // claiming that the order changed, since a shuffle may leave any order.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());

        IList<int> list = [1, 2, 3];
        // Swap works in place and returns the list it was given, which is what makes chaining
        // possible.
        Assert.Same(list, list.Swap(0, 2));
        Assert.Equal([3, 2, 1], list);
    }

    /// <summary>
    /// A probability of 1 is inclusive and values above it are accepted, so neither may ever give
    /// false in 200 draws.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(1f)]
    public void RandomBool_AtCertaintyIsAlwaysTrue(float probability)
    {
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(BoolExtension.RandomBool(probability)));
    }

    [Fact]
    public void AddTo_PutsIntoEveryBagAndNamesMissingArguments()
    {
        using var a = new SubscriptionBag();
        using var b = new SubscriptionBag();
        var disposable = Disposable.Create(() => { });
        // The same object comes back, so the call can end an expression that creates the
        // disposable.
        Assert.Same(disposable, DisposableExtension.AddTo(disposable, a, b));
        Assert.Equal((1, 1), (a.Count, b.Count));
        Assert.Equal("disposable", Assert.Throws<ArgumentNullException>(() => DisposableExtension.AddTo<IDisposable>(null!, a)).ParamName);
        Assert.Equal("container", Assert.Throws<ArgumentNullException>(() => DisposableExtension.AddTo(disposable, null!)).ParamName);
    }

    [Fact]
    public void ClearWithDelay_ClearsOnceTheTimeHasPassed_AndAnEarlierClearCancelsIt()
    {
        using var engine = new Engine();
        using var bag = new SubscriptionBag();
        var ended = 0;
        bag.Add(Disposable.Create(() => ended++));
        bag.ClearWithDelay(TimeSpan.FromSeconds(0.5));
        // The pending delay is itself kept in the bag, next to the disposable. That is why
        // clearing the bag early also cancels it.
        Assert.Equal(2, bag.Count);
        engine.RunFrame(0.25);
        Assert.Equal(0, ended);
        engine.RunFrame(0.25);
        // By now 0.75 s have passed, one frame more than needed, so the test doesn't depend on the
        // exact frame in which the delay ends.
        engine.RunFrame(0.25);
        Assert.Equal((1, 0), (ended, bag.Count));

        bag.Add(Disposable.Create(() => ended++));
        bag.ClearWithDelay(TimeSpan.FromSeconds(0.5));
        bag.Clear();
        // Added after the early clear. If the cancelled delay still fired during the next four
        // frames (1 s), this would add 10 to ended and empty the bag.
        bag.Add(Disposable.Create(() => ended += 10));
        for (var i = 0; i < 4; i++)
        {
            engine.RunFrame(0.25);
        }

        // One end from each half of the test makes 2, and the disposable added last is still in
        // the bag.
        Assert.Equal((2, 1), (ended, bag.Count));
        Assert.Equal("container", Assert.Throws<ArgumentNullException>(() => CompositeDisposableExtension.ClearWithDelay(null!, TimeSpan.Zero)).ParamName);
    }

    [Fact]
    public void ZipUtil_DoesNothing()
    {
        // These two calls have no result to check; they pass by not throwing.
        ZipUtil.Unzip("a.zip", "b");
        ZipUtil.Zip("a.zip", "x");
        Assert.Null(ZipUtil.ZipDirectoryContents("a.zip", "dir"));
    }
}
