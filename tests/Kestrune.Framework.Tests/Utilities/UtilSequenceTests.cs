/*
 * Covers the Util helpers for sequences, lists, arrays, conversions and enumerators, with no game
 * or scene behind them. Tables fix the results where ties, empty input or boundary indexes decide
 * the outcome. Small purpose-built sources make visible what a result alone cannot show: whether
 * an enumerator was disposed, and whether a lazy sequence was touched too early.
 */
using System.Collections;
using System.Globalization;
using Kestrune.Common;

namespace Kestrune.Framework.Tests.Utilities;

public sealed class UtilSequenceTests
{
    sealed record Item(int id, decimal key);

    /// <summary>
    /// The id is the position in the input, which tells items with equal keys apart.
    /// </summary>
    static Item[] Items(decimal[] keys) => [.. keys.Select((k, i) => new Item(i, k))];

    /// <summary>
    /// An expected -1 means that no item was returned. In 3, 1, 1 the later 1 replaces the earlier
    /// one, so the minimum is id 2. The maximum starts from a best key of 0 and accepts equal keys,
    /// so -1 and -5 both fail while a 0 gets in.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 3, 1, 1 }, 2, 0)]         // ties: the last of equal keys wins
    [InlineData(new double[] { 2, 5, 5, -1 }, 3, 2)]
    [InlineData(new double[] { -1, -5 }, 1, -1)]         // MaxT counts from 0: negative keys never win
    [InlineData(new double[] { 0, -2 }, 1, 0)]           // a key of exactly 0 does
    [InlineData(new double[] { }, -1, -1)]
    public void MinAndMaxPickTheLastBestKey(double[] keys, int minId, int maxId)
    {
        var items = Items([.. keys.Select(k => (decimal)k)]);

        Assert.Equal(minId, Util.MinT(items, i => i.key)?.id ?? -1);
        Assert.Equal(maxId, Util.MaxT(items, i => i.key)?.id ?? -1);
    }

    [Fact]
    public void WalksDisposeTheirEnumeratorWhenACallbackFails()
    {
        var source = new TrackedSequence(3);

        // The callback fails on the second of three elements, so the source is left suspended
        // inside its loop and only a dispose can reach its finally block.
        Assert.Throws<InvalidOperationException>(() => Util.ForEach(source, i => { if (i == 1) throw new InvalidOperationException(); }));
        Assert.True(source.disposed);

        source = new TrackedSequence(3);
        // A missing callback does not skip the walk: all three elements are still pulled.
        Util.ForEach(source, null);
        Assert.Equal(3, source.yielded);
        Assert.True(source.disposed);

        source = new TrackedSequence(3);
        // The failure comes from the key function this time, on the last element, before the
        // source has run to its end.
        Assert.Throws<InvalidOperationException>(() => Util.FindBest(source, i => i == 2 ? throw new InvalidOperationException() : i, Util.GreaterThan, 0m));
        Assert.True(source.disposed);
    }

    sealed class TrackedSequence(int count) : IEnumerable<int>
    {
        public bool disposed;
        public int yielded;

        public IEnumerator<int> GetEnumerator()
        {
            // An iterator's finally block runs when the loop ends or when the enumerator is
            // disposed part way. A walk that is abandoned without a dispose leaves the flag false.
            try
            {
                for (int i = 0; i < count; i++)
                {
                    yielded++;
                    yield return i;
                }
            }
            finally { disposed = true; }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// The last input varies fastest, so "ab" and "12" give a1, a2, b1, b2. One empty input leaves
    /// nothing to combine and empties the whole product.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ab", "12" }, new[] { "a1", "a2", "b1", "b2" })]
    [InlineData(new[] { "ab", "12", "x" }, new[] { "a1x", "a2x", "b1x", "b2x" })]
    [InlineData(new[] { "ab", "" }, new string[] { })]
    [InlineData(new string[] { }, new[] { "" })]            // no inputs: exactly one empty combination
    public void CombineManyToManyIsTheCartesianProductInOrder(string[] inputs, string[] expected)
    {
        var combinations = Util.CombineManyToMany(inputs.Select(s => s.ToCharArray().AsEnumerable()));

        Assert.Equal(expected, combinations.Select(c => new string([.. c])));
    }

    [Fact]
    public void CombineManyToManyWaitsForEnumeration()
    {
        bool touched = false;
        // The body of an iterator runs only from the first MoveNext, so the flag turns true
        // exactly when something begins to read the inputs.
        IEnumerable<IEnumerable<int>> Inputs()
        {
            touched = true;
            yield return [1];
        }

        var combinations = Util.CombineManyToMany(Inputs());

        Assert.False(touched);
        // Assert.Single is what enumerates the result; the single input of one element gives one
        // combination.
        Assert.Single(combinations);
        Assert.True(touched);
    }

    [Theory]
    [InlineData(0, "a", "a,-,b")]              // a live element is returned as it is
    [InlineData(1, "new", "a,new,-,b")]        // a null is not replaced: the new element goes in front of it
    [InlineData(3, "new", "a,-,b,new")]        // the count appends
    public void GetOrCreateInsertsRatherThanReplaces(int index, string returned, string after)
    {
        // For index 1 the old null moves to index 2 and the list grows to four, so positions held
        // by a caller beyond the index shift by one.
        var list = new List<string?> { "a", null, "b" };

        var result = Util.GetOrCreate(list, index, () => "new");

        Assert.Equal(returned, result);
        Assert.Equal(after, string.Join(",", list.Select(s => s ?? "-")));
    }

    [Fact]
    public void GetOrCreatePastTheEndFailsAndTheParameterlessFormUsesTheConstructor()
    {
        var list = new List<List<int>> { null! };

        // The list has one element, so 1 would be the highest index accepted. The later count of 2
        // also shows that this failed call added nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GetOrCreate(list, 3, () => []));
        var created = Util.GetOrCreate(list, 0);

        Assert.Empty(created);
        Assert.Equal(2, list.Count);
        // The new list sits at index 0 and the null it was created for has moved to index 1.
        Assert.Same(created, list[0]);
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 5, false)]
    [InlineData(-1, 2, false)]                 // -1: no array at all
    public void EnsureLengthKeepsOnlyAnArrayOfThatLength(int had, int wanted, bool same)
    {
        // Sevens tell old contents from new: a shortened or extended copy would still hold some,
        // whereas a replacement array must be all zeros.
        int[]? array = had < 0 ? null : [.. Enumerable.Repeat(7, had)];

        var result = Util.EnsureLength(array, wanted);

        Assert.Equal(same, ReferenceEquals(array, result));
        Assert.Equal(wanted, result.Length);
        if (!same) Assert.All(result, v => Assert.Equal(0, v));
    }

    [Fact]
    public void CastConvertsTextWithTheInvariantCultureWhateverThePlayersLocale()
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses the dot as group separator, so parsing "1.5" with the current culture would
        // give 15. The culture is ambient state, so the finally block puts it back even when an
        // assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(1.5, Util.Cast<double>("1.5"));
            Assert.Equal(1234.5m, Util.Cast<decimal>("1234.5"));
            Assert.Equal(42, Util.Cast<int>("42"));
            Assert.Equal(3.0, Util.Cast<double>(3));
            // A nullable target needs its own case, since Convert.ChangeType cannot convert an int
            // to long? directly.
            Assert.Equal(2L, Util.Cast<long?>(2));
            var list = new List<int>();
            // A value that already fits the target type comes back as the same reference, without
            // a conversion.
            Assert.Same(list, Util.Cast<IList<int>>(list));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void CastFailuresAreTheConversionsOwn()
    {
        // The exception tells the cause: text that is no number, 300 above the byte limit of 255,
        // an object with no conversion, and null for a value type.
        Assert.Throws<FormatException>(() => Util.Cast<int>("abc"));
        Assert.Throws<OverflowException>(() => Util.Cast<byte>(300));
        Assert.Throws<InvalidCastException>(() => Util.Cast<int>(new object()));
        Assert.Throws<InvalidCastException>(() => Util.Cast<int>(null));
    }

    [Fact]
    public void ConsumeRunsAnEnumeratorToItsEndWhichIsFinishedThen()
    {
        IEnumerator enumerator = new List<int> { 1, 2, 3 }.GetEnumerator();
        // One step is taken first, so Consume has to carry on from the middle. Held as IEnumerator
        // the list's struct enumerator is boxed, so the helpers and the test advance the same one.
        enumerator.MoveNext();
        Assert.False(Util.IsFinished(enumerator));

        Util.Consume(enumerator);
        // A null enumerator is accepted and does nothing.
        Util.Consume(null);

        Assert.True(Util.IsFinished(enumerator));
        Assert.False(enumerator.MoveNext());
    }
}
