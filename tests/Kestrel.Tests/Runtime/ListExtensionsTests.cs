/*
 * Checks random picking, shuffling, identity search and range copying on lists. The random tests
 * compare GameRandom.DrawCount before and after a call, so the number of draws is part of the
 * tested behaviour, not only the result. GameRandom is shared static state: the constructor seeds
 * it anew for every test, and the collection keeps the classes in it from running in parallel and
 * drawing in between.
 */
using Engine.Randomness;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

[Collection(StaticStateCollection.Name)]
public sealed class ListExtensionsTests
{
    public ListExtensionsTests() => GameRandom.Seed(20240601);

    [Fact]
    public void GetRandomElement_FilterAcceptingNothing_ReturnsAnElementAfterExactly101Draws()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        var offered = 0;
        var before = GameRandom.DrawCount;

        // The filter is asked 100 times but 101 draws are made, so the last draw is returned
        // without being offered; that is how a refusing filter still yields an element.
        var picked = list.GetRandomElement(_ => { offered++; return false; });

        Assert.Equal(101, GameRandom.DrawCount - before);
        Assert.Equal(100, offered);
        Assert.Contains(picked, list);
    }

    [Fact]
    public void GetRandomElement_WithFilter_ReturnsOnlyAcceptedElements_AndReachesEach()
    {
        var list = new List<int> { 0, 1, 2, 3, 4, 5 };

        // Half the elements pass, so 100 refusals in a row, which would let an odd number through,
        // have a chance of 2^-100 per pick.
        var picks = Enumerable.Range(0, 600).Select(_ => list.GetRandomElement(x => x % 2 == 0)).ToList();

        Assert.All(picks, p => Assert.Equal(0, p % 2));
        Assert.Equal([0, 2, 4], picks.Distinct().Order());
    }

    [Fact]
    public void GetRandomElement_WithoutFilter_DrawsOnceAndReachesEveryElement()
    {
        var list = new List<string> { "a", "b", "c" };
        var before = GameRandom.DrawCount;

        var picks = Enumerable.Range(0, 300).Select(_ => list.GetRandomElement()).ToList();

        Assert.Equal(300, GameRandom.DrawCount - before);
        Assert.Equal(["a", "b", "c"], picks.Distinct().Order());
    }

    [Fact]
    public void GetRandomElement_Ranged_PicksOnlyWithinTheRange()
    {
        var list = Enumerable.Range(0, 10).ToList();

        // The start is included and the end is not: (3, 6) gives 3, 4 or 5. The fallback after the
        // refused tries must stay inside the same range.
        var unfiltered = Enumerable.Range(0, 300).Select(_ => list.GetRandomElement(3, 6)).ToList();
        var before = GameRandom.DrawCount;
        var rejected = list.GetRandomElement(3, 6, _ => false);

        Assert.Equal([3, 4, 5], unfiltered.Distinct().Order());
        Assert.Equal(101, GameRandom.DrawCount - before);
        Assert.InRange(rejected, 3, 5);
    }

    [Fact]
    public void GetRandomElement_OneElement_AlwaysReturnsIt()
    {
        var only = new object();
        var list = new List<object> { only };

        for (var i = 0; i < 20; i++)
        {
            Assert.Same(only, list.GetRandomElement());
            // On odd i the filter refuses everything, so this also covers the fallback with a
            // single candidate.
            Assert.Same(only, list.GetRandomElement(_ => i % 2 == 0));
        }
    }

    [Fact]
    public void GetRandomElement_EmptyList_FailsLikeAnOutOfRangeRead()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetRandomElement());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_FewerThanTwoElements_ChangesNothingAndDrawsNothing(int count)
    {
        var list = Enumerable.Range(7, count).ToList();
        var before = GameRandom.DrawCount;

        list.Shuffle();

        Assert.Equal(Enumerable.Range(7, count), list);
        Assert.Equal(before, GameRandom.DrawCount);
    }

    [Fact]
    public void Shuffle_IsAPermutationWithNMinusOneDraws_AndEveryOrderIsEquallyLikely()
    {
        var counts = new Dictionary<string, int>();
        const int Rounds = 12000;
        var before = GameRandom.DrawCount;

        for (var i = 0; i < Rounds; i++)
        {
            var list = new List<int> { 0, 1, 2 };
            list.Shuffle();
            var order = string.Concat(list);
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        // Three elements take two draws per shuffle and have 3! = 6 orders, hence 12000 / 6 = 2000
        // each. The fixed seed makes the counts repeatable.
        Assert.Equal(2 * Rounds, GameRandom.DrawCount - before);
        Assert.Equal(6, counts.Count);
        // Expected 2000 each (σ ≈ 41); drawing j from the whole list instead would give about 1778 or 2222.
        Assert.All(counts.Values, c => Assert.InRange(c, 1850, 2150));
    }

    [Fact]
    public void IndexOf_FindsTheVeryObjectNotAnEqualOne()
    {
        var list = new List<Item> { new(1), new(2), new(2) };

        // Called as a static method because List's own IndexOf would win over the extension. Item
        // is a record, so equal values compare equal: List finds index 1 where the identity search
        // finds 2.
        Assert.Equal(-1, ListExtensions.IndexOf(list, new Item(2)));
        Assert.Equal(2, ListExtensions.IndexOf(list, list[2]));
        Assert.Equal(1, list.IndexOf(new Item(2)));
    }

    [Fact]
    public void Subset_CopiesTheHalfOpenRange()
    {
        var list = new List<int> { 0, 1, 2, 3, 4 };

        Assert.Equal([1, 2, 3], list.Subset(1, 4));
        Assert.Empty(list.Subset(5, 5));
        // An end past the count of 5 and an end before the start are both refused, while (5, 5) is
        // a valid empty range.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Subset(3, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Subset(3, 2));
    }

    private sealed record Item(int Value);
}
