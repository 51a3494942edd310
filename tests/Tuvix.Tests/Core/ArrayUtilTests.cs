/*
 * Checks ArrayUtil's shuffling, distinct picking and list copying. Results are random, so the
 * tests compare sorted contents and counts instead of fixed orders. The random generator is seeded
 * before each test and released afterwards.
 */
using Tuvix.Core;
using Tuvix.Engine.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class ArrayUtilTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// A fixed seed keeps the run repeatable; an unlucky shuffle could otherwise leave the order
    /// unchanged and fail the NotEqual check.
    /// </summary>
    public ArrayUtilTests() => Rng.Seed(11);

    public void Dispose()
    {
        Rng.Unseed();
        _log.Dispose();
    }

    [Fact]
    public void ShuffleArray_permutes_in_place_and_leaves_short_arrays_alone()
    {
        int[] single = [5];
        ArrayUtil.ShuffleArray(single);
        Assert.Equal([5], single);
        int[] empty = [];
        ArrayUtil.ShuffleArray(empty);

        int[] values = Enumerable.Range(0, 20).ToArray();
        ArrayUtil.ShuffleArray(values);
        // Sorting gives back 0 to 19, so no value was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), values.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), values);
    }

    [Fact]
    public void ShuffleArray_without_an_index_returns_a_new_array_of_the_others()
    {
        int[] values = [1, 2, 3, 4, 5];
        int[] rest = ArrayUtil.ShuffleArray(values, 2);
        // Unlike the overload without an index, this one leaves its input untouched. Index 2 holds
        // the value 3, the one missing from the result.
        Assert.Equal([1, 2, 3, 4, 5], values);
        Assert.Equal([1, 2, 4, 5], rest.Order());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void ShuffleArray_rejects_an_index_outside_the_array(int index)
    {
        // Index 5 is the first one past the end of five elements.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.ShuffleArray(new[] { 1, 2, 3, 4, 5 }, index));
        Assert.Equal("ignoreIndex", e.ParamName);
        Assert.StartsWith("Index is out of range.", e.Message);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(10, 3)] // capped by the distinct values
    [InlineData(0, 0)]
    public void GetDistinctElements_draws_distinct_values(int n, int expectedCount)
    {
        // Six elements hold three distinct values, so asking for 10 yields 3.
        int[] values = [1, 1, 2, 2, 3, 3];
        int[] picked = ArrayUtil.GetDistinctElements(values, n);
        Assert.Equal(expectedCount, picked.Length);
        Assert.Equal(picked.Length, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, values));
    }

    [Fact]
    public void ListToArr_copies_optionally_reversed_and_logs_a_missing_list()
    {
        Assert.Equal([1, 2, 3], ArrayUtil.ListToArr(new List<int> { 1, 2, 3 }));
        Assert.Equal([3, 2, 1], ArrayUtil.ListToArr(new List<int> { 1, 2, 3 }, reverse: true));
        Assert.Empty(ArrayUtil.ListToArr<int>(null));
        // A single error shows that the null list was reported and the two valid calls logged
        // nothing.
        Assert.Equal(["传入列表错误==="], _log.Errors);
    }
}
