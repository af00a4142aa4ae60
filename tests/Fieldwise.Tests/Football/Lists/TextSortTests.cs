/*
 * Checks that TextSort.Sort puts strings in the order of the current culture's own comparison, in
 * both directions. The theory sets a culture, sorts a shuffled list of awkward names with TextSort
 * and holds it against Array.Sort with CompareInfo. The fact covers a null text and a list of one.
 */
using System.Globalization;

namespace Fieldwise.Tests.Football.Lists;

public class TextSortTests
{
    private static readonly string[] Names =
    {
        "Çay", "Cide", "Ilgaz", "İzmir", "ılık", "izmir", "Zonguldak", "Äpfel", "apfel", "Zebra", "Ørsted", "Öztürk",
        "Дмитрий", "дмитрий", "Ёлкин", "Елкин", "O'Dwyer", "O Dwyer", "ODwyer", "Łukasz", "Lukas", "straße", "strasse",
        "", " ", "a b", "ab", "A", "a", "Mbeki", "M'beki", "10", "9", "Jo_Jo", "JoJo", "\u00e9", "e\u0301",
    };

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("")]
    public void Sort_keys_give_the_order_of_the_culture_comparison(string culture)
    {
        // CurrentCulture outlives the test body, so the finally block puts it back even when an
        // assert fails.
        CultureInfo old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            CompareInfo ci = CultureInfo.CurrentCulture.CompareInfo;
            var rng = new Random(7);
            // Each name occurs twice, so ties are certain, and the fixed seed gives the same
            // shuffle on each run.
            List<string> items = Names.Concat(Names).OrderBy(_ => rng.Next()).ToList();
            var expected = items.ToArray();
            Array.Sort(expected, (a, b) => ci.Compare(a, b, CompareOptions.None));

            TextSort.Sort(items, s => s, descending: false);
            Assert.Equal(expected.Length, items.Count);
            // Places are compared by culture, not by exact string: texts that compare equal may
            // stand either way round.
            for (int i = 0; i < items.Count; i++)
                Assert.True(ci.Compare(expected[i], items[i]) == 0, $"{culture} #{i}: '{items[i]}' where '{expected[i]}' belongs");

            TextSort.Sort(items, s => s, descending: true);
            for (int i = 0; i < items.Count; i++)
                Assert.True(ci.Compare(expected[^(i + 1)], items[i]) == 0, $"{culture} descending #{i}");
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_missing_text_sorts_as_empty_and_short_lists_are_left_alone()
    {
        var items = new List<string> { "b", null, "a" };
        TextSort.Sort(items, s => s, descending: false);
        Assert.Equal(new[] { null, "a", "b" }, items);
        var one = new List<string> { "x" };
        // The key selector throws, so this passes only if a single item is never asked for its
        // key.
        TextSort.Sort(one, s => throw new InvalidOperationException("not asked"), descending: true);
        Assert.Equal(new[] { "x" }, one);
    }
}
