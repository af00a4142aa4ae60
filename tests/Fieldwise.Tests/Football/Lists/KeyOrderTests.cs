/*
 * Checks that KeyOrder sorts a list in place, by a number or by text under a given culture, when
 * one instance serves sort after sort. The number theory compares each result with LINQ's ordering
 * and makes sure no record is lost. The text tests change the culture, a record's text or the list
 * itself between calls, so a rank wrongly kept from an earlier call would show as a wrong order.
 * AssertOrder walks neighbouring pairs with the same CompareInfo that was passed to the sort.
 */
using System.Globalization;

namespace Fieldwise.Tests.Football.Lists;

public class KeyOrderTests
{
    private sealed class Named
    {
        public string Name;
        public int Number;
        public override string ToString() => Name ?? Number.ToString(CultureInfo.InvariantCulture);
    }

    public static readonly TheoryData<int[]> Numbers = new()
    {
        new[] { 3, 1, 2 },
        new[] { 5, 5, 5, 1, 5 },
        new[] { 0, -1, 1, int.MinValue, int.MaxValue, -2, int.MaxValue, int.MinValue },
        Enumerable.Range(0, 5000).Select(i => i * 7919 % 101 - 50).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_key_sorts_lowest_or_highest_first_and_the_same_buffers_serve_the_next_sort(int[] keys)
    {
        var order = new KeyOrder<Named>();
        var items = keys.Select(k => new Named { Number = k }).ToList();
        var all = items.ToHashSet();
        // The third pass starts from the descending order the second one left, so it has to
        // reorder the list again although its direction was used before.
        foreach (bool descending in new[] { false, true, false })
        {
            order.Sort(items, n => n.Number, descending);
            var expected = descending ? keys.OrderByDescending(k => k) : keys.OrderBy(k => k);
            Assert.Equal(expected, items.Select(n => n.Number));
            // Named has no Equals of its own, so the set compares by reference. The sequence check
            // above has already fixed the count, so a doubled record means another is missing and
            // the sets differ.
            Assert.True(all.SetEquals(items), "a sort lost or doubled a record");
        }
        // A shorter list after a longer one uses only its own part of the buffers.
        var few = items.Take(2).Reverse().ToList();
        order.Sort(few, n => n.Number, descending: false);
        Assert.True(few[0].Number <= few[1].Number);
    }

    private static List<Named> Names(params string[] names) => names.Select(n => new Named { Name = n }).ToList();

    private static void AssertOrder(List<Named> items, CompareInfo ci, bool descending)
    {
        for (int i = 1; i < items.Count; i++)
        {
            // A missing name counts as empty text, which puts it first ascending and last
            // descending. Equal neighbours pass in either direction.
            int c = ci.Compare(items[i - 1].Name ?? "", items[i].Name ?? "", CompareOptions.None);
            Assert.True(descending ? c >= 0 : c <= 0, $"{ci.Name}: '{items[i - 1]}' before '{items[i]}'");
        }
    }

    [Fact]
    public void Ranks_are_taken_again_under_another_culture()
    {
        var order = new KeyOrder<Named>();
        var items = Names("Zebra", "Äpfel", "Apfel", "Öl", "Ost", "Zug");
        CompareInfo swedish = new CultureInfo("sv-SE").CompareInfo, german = new CultureInfo("de-DE").CompareInfo;

        order.SortByText(items, n => n.Name, descending: false, german);
        AssertOrder(items, german, descending: false);
        // German files Ö with O, so Öl comes before Ost and a Z name ends the list.
        Assert.Equal("Zug", items[^1].Name);

        // Swedish puts Ä and Ö after Z: ranks kept from the German sort would not.
        order.SortByText(items, n => n.Name, descending: false, swedish);
        AssertOrder(items, swedish, descending: false);
        Assert.Equal("Öl", items[^1].Name);
    }

    [Fact]
    public void A_record_whose_text_changed_or_that_was_never_ranked_is_placed_by_its_text_now()
    {
        CompareInfo ci = CultureInfo.InvariantCulture.CompareInfo;
        var order = new KeyOrder<Named>();
        var items = Names("delta", "alpha", "charlie", "bravo");
        order.SortByText(items, n => n.Name, descending: false, ci);
        Assert.Equal(new[] { "alpha", "bravo", "charlie", "delta" }, items.Select(n => n.Name));

        // The record object stays the same and only its text changes, so a rank remembered per
        // record would keep it in first place.
        items.Single(n => n.Name == "alpha").Name = "zulu";
        order.SortByText(items, n => n.Name, descending: false, ci);
        Assert.Equal(new[] { "bravo", "charlie", "delta", "zulu" }, items.Select(n => n.Name));

        // A list of other records (a new search), with a missing text, and a subset of them (a filter).
        var next = Names("mike", null, "echo", "kilo", "echo");
        order.SortByText(next, n => n.Name, descending: true, ci);
        AssertOrder(next, ci, descending: true);
        Assert.Null(next[^1].Name);
        var part = next.Where(n => n.Name != "kilo").Reverse().ToList();
        order.SortByText(part, n => n.Name, descending: false, ci);
        Assert.Equal(new[] { null, "echo", "echo", "mike" }, part.Select(n => n.Name));
    }
}
