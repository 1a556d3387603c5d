/*
 * Pins down how the collection helpers choose an element by distance or by chance. The distance
 * tests place transforms through Fixture and compare references, so ties and skipped elements show
 * up by identity. The random helpers take no generator argument, so the tests that draw plain
 * values make a runtime current first, and its seed decides the draws. Destroyed transforms matter
 * to both groups, because they count as null.
 */
using System.Numerics;
using Utils.Extensions;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Utils;

public class CollectionExtensionsTests
{
    /// <summary>
    /// Distances 2, 1, 1 tie at indexes 1 and 2, and index 2 is expected, so a later element at an
    /// equal distance replaces the earlier one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 1f, 1f }, 2)]
    [InlineData(new[] { 1f, 2f, 3f }, 0)]
    [InlineData(new[] { 3f, 3f, 3f }, 2)]
    [InlineData(new[] { 0f }, 0)]
    public void Closest_by_position_lets_the_last_of_equally_near_elements_win(float[] distances, int expected)
    {
        var rt = Fixture.NewRuntime();
        var items = distances.Select((d, i) => rt.At("i" + i, new Vector3(d, 0, 0))).ToList();

        Assert.Same(items[expected], items.GetClosestByPosition(Vector3.Zero));
        // The Where call hides the list behind a lazy sequence, so the result must not depend on
        // having an indexable collection.
        Assert.Same(items[expected], items.AsEnumerable().Where(_ => true).GetClosestByPosition(Vector3.Zero));
        Assert.Same(items[expected], items.GetClosestByPositionExcept(Vector3.Zero, null));
    }

    [Fact]
    public void Closest_of_nothing_and_closest_except_the_only_element_are_absent()
    {
        var rt = Fixture.NewRuntime();
        var only = rt.At("only", Vector3.One);

        Assert.Null(new List<Transform>().GetClosestByPosition(Vector3.Zero));
        Assert.Null(new[] { only }.GetClosestByPositionExcept(Vector3.Zero, only));
        // With the ignored argument left out nothing is skipped, so even a single element is
        // found.
        Assert.Same(only, new[] { only }.GetClosestByPositionExcept(Vector3.Zero));
    }

    [Fact]
    public void Closest_except_skips_the_ignored_element_but_not_when_it_is_destroyed()
    {
        var rt = Fixture.NewRuntime();
        var near = rt.At("near", new Vector3(1, 0, 0));
        var far = rt.At("far", new Vector3(5, 0, 0));
        var gone = rt.At("gone", new Vector3(9, 0, 0));
        rt.DestroyImmediate(gone.SceneObject);
        var list = new[] { near, far };

        Assert.Same(far, list.GetClosestByPositionExcept(Vector3.Zero, near));
        // A destroyed ignored element is no element: nothing is skipped.
        Assert.Same(near, list.GetClosestByPositionExcept(Vector3.Zero, gone));
    }

    /// <summary>
    /// The nearer item lies at distance 2, so a range of 2 succeeds only because the comparison
    /// includes equality; 1.99 reaches neither item.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(1.99f, false)]
    public void Has_in_range_includes_the_range_itself(float range, bool expected)
    {
        var rt = Fixture.NewRuntime();
        var items = new[] { rt.At("a", new Vector3(0, 0, 5)), rt.At("b", new Vector3(0, 2, 0)) };

        Assert.Equal(expected, items.HasInRange(Vector3.Zero, range));
        Assert.False(Array.Empty<Transform>().HasInRange(Vector3.Zero, 100f));
    }

    [Fact]
    public void Random_picks_from_an_empty_collection_fail_out_of_range_and_remove_nothing()
    {
        Fixture.NewRuntime().MakeCurrent();
        var empty = new List<int>();

        // Arrays and lists fail with different exception types here, so a caller that catches one
        // does not catch the other.
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetRandom());
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetRandom());
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetRandomExcept(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.RemoveAndGetRandom());
    }

    [Fact]
    public void Random_picks_cover_every_element_and_replay_with_the_seed()
    {
        // With 200 draws from four values a missing one is practically impossible, and the fixed
        // seed makes the outcome the same on each run.
        var values = new[] { 10, 20, 30, 40 };
        var first = Draw(7);
        Assert.Equal(first, Draw(7));
        Assert.Equal(values, first.Distinct().Order());

        List<int> Draw(ulong seed)
        {
            // A new runtime per call restarts the random sequence; reusing one would continue it
            // and the two lists would differ.
            Fixture.NewRuntime(seed).MakeCurrent();
            return Enumerable.Range(0, 200).Select(_ => values.GetRandom()).ToList();
        }
    }

    [Fact]
    public void Random_except_never_returns_the_ignored_element()
    {
        var rt = Fixture.NewRuntime();
        var a = rt.At("a", Vector3.Zero);
        var b = rt.At("b", Vector3.Zero);
        // The ignored element is stored twice, so leaving out just one position would still let it
        // be drawn.
        var list = new List<Transform> { a, b, a };

        for (int i = 0; i < 50; i++) Assert.Same(b, list.GetRandomExcept(a));
        // When the exclusion leaves no candidate the call throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => new[] { a, a }.GetRandomExcept(a));
    }

    [Fact]
    public void Random_except_treats_destroyed_elements_as_the_absent_one()
    {
        var rt = Fixture.NewRuntime();
        var gone = rt.At("gone", Vector3.Zero);
        var kept = rt.At("kept", Vector3.Zero);
        rt.DestroyImmediate(gone.SceneObject);

        // Passing null ignores the destroyed element too, since it compares equal to null, which
        // leaves one candidate.
        for (int i = 0; i < 20; i++) Assert.Same(kept, new[] { gone, kept }.GetRandomExcept(null!));
    }

    [Fact]
    public void Remove_and_get_random_takes_the_element_out()
    {
        Fixture.NewRuntime().MakeCurrent();
        var single = new List<string> { "x" };
        Assert.Equal("x", single.RemoveAndGetRandom());
        Assert.Empty(single);

        var many = new List<int> { 1, 2, 3, 4, 5 };
        var taken = new List<int>();
        while (many.Count > 0) taken.Add(many.RemoveAndGetRandom());
        // Removal order is random, so the result is sorted to show that the five values came out
        // once each.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, taken.Order());
    }
}
