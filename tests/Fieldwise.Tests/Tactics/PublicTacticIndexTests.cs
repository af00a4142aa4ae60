/*
 * Checks that looking up a formation in PublicTacticIndex gives what a plain walk of the table
 * gives. Table makes a repeatable set of records, Walk is the reference answer, and Indexed joins
 * the two parts TryGet hands back: the records known at Build and those added since. An index must
 * go on answering after additions but refuse once its table was changed in another way. The last
 * test runs the real screen twice, without and with the index, through the static
 * PublicTacticIndex.Current.
 */
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Tactics;

/// <summary>The public tactics by formation, made with the load: the same records in the same order as a walk of the table.</summary>
public class PublicTacticIndexTests
{
    /// <summary>
    /// The first four differ only in case or spaces, so a lookup that trims or ignores case would
    /// mix them up. The null stands for a record without a formation.
    /// </summary>
    private static readonly string[] Formations = { "4-3-3 A", "4-3-3 a", "4-3-3 A ", "4-3-3  A", "3-5-2", "", null };

    private static OrderedDictionary<string, UserTactic> Table(int count)
    {
        var table = new OrderedDictionary<string, UserTactic>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            UserTactic t = Tactics.User("k" + i, owner: "o" + i % 7, likes: Enumerable.Range(0, i * 13 % 6).Select(v => "v" + v).ToList());
            // Stepping by 5 through seven entries reaches each of them once in seven records: i =
            // 0 to 6 picks entries 0, 5, 3, 1, 6, 4, 2.
            t.formation = Formations[i * 5 % Formations.Length];
            table.Add(t.id, t);
        }
        return table;
    }

    private static List<UserTactic> Walk(OrderedDictionary<string, UserTactic> table, string formation)
        => table.Values.Where(t => string.Equals(t.formation, formation, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The built records come first and the later ones after them, which is table order as long as
    /// records are only added at the end.
    /// </summary>
    private static List<UserTactic> Indexed(PublicTacticIndex index, OrderedDictionary<string, UserTactic> table, string formation)
    {
        Assert.True(index.TryGet(table, formation, out UserTactic[] indexed, out List<UserTactic> later));
        return indexed.Concat(later).ToList();
    }

    /// <summary>
    /// No record of the table has "5-4-1 B", so for it TryGet must still return true, with nothing
    /// in either part, until saves are added.
    /// </summary>
    public static TheoryData<string> Wanted => new() { "4-3-3 A", "4-3-3 a", "4-3-3 A ", "4-3-3  A", "3-5-2", "", "5-4-1 B" };

    [Theory, MemberData(nameof(Wanted))]
    public void A_formation_gives_exactly_its_records_in_table_order_and_later_ones_after_them(string formation)
    {
        OrderedDictionary<string, UserTactic> table = Table(200);
        PublicTacticIndex index = PublicTacticIndex.Build(table);
        Assert.Equal(Walk(table, formation), Indexed(index, table, formation));

        // The user's own public saves of this run come after the load.
        foreach (string f in new[] { formation, "4-3-3 A", formation })
        {
            // The growing count keeps the keys apart: saved200, saved201 and saved202. The index
            // is not rebuilt, so these must come back through the later part.
            UserTactic saved = Tactics.User("saved" + table.Count, owner: "me");
            saved.formation = f;
            table.Add(saved.id, saved);
        }
        Assert.Equal(Walk(table, formation), Indexed(index, table, formation));
    }

    /// <summary>
    /// Two of these changes keep the count at 50, so comparing lengths alone would not notice them.
    /// </summary>
    public static TheoryData<string, Action<OrderedDictionary<string, UserTactic>>> Changed => new()
    {
        { "emptied", t => t.Clear() },
        { "emptied and filled again as long", t => { var again = Table(t.Count); t.Clear(); foreach (var kv in again) t.Add(kv.Key, kv.Value); } },
        { "its last record removed", t => t.RemoveAt(t.Count - 1) },
        { "its last record replaced", t => t.SetAt(t.Count - 1, Tactics.User("other")) },
    };

    [Theory, MemberData(nameof(Changed))]
    public void A_table_changed_other_than_by_adding_is_not_described(string why, Action<OrderedDictionary<string, UserTactic>> change)
    {
        OrderedDictionary<string, UserTactic> table = Table(50);
        PublicTacticIndex index = PublicTacticIndex.Build(table);
        change(table);
        Assert.False(index.TryGet(table, "4-3-3 A", out _, out _), why);
        // The unchanged copy has equal keys and contents but is another object, and an index
        // answers only for the table it was built from.
        Assert.False(index.TryGet(Table(50), "4-3-3 A", out _, out _), "another table");
    }

    [Fact]
    public void Choosing_a_formation_lists_the_same_rows_in_the_same_order_with_the_index_as_without()
    {
        TacticRig.ClearStatics();
        try
        {
            using var app = new TestApp();
            app.WithRecords(u => { u.userId = "uid-me"; u.username = "me"; });
            OrderedDictionary<string, UserTactic> table = Table(3000);
            // This changes the records and not the table, so the walk over its values is not
            // disturbed.
            foreach (UserTactic t in table.Values.Where((_, i) => i % 11 == 0)) (t.ownerId, t.ownerUsername) = ("uid-me", "me");
            UserTactic.publicTacticList = table;
            // Built before the later record is added, so the indexed run must find that record
            // outside the built part.
            PublicTacticIndex built = PublicTacticIndex.Build(table);
            UserTactic later = Tactics.User("later", owner: "ann");
            later.formation = "4-3-3 A";
            table.Add(later.id, later);
            app.Open("PublicTactics");
            var screen = app.Runtime.FindObjectOfType<PublicTactics>();
            var list = app.Runtime.FindObjectOfType<PublicTacticGenerate>();

            List<UserTactic> Choose(PublicTacticIndex index)
            {
                // With null there is no index to ask, so the first run has to walk the table.
                PublicTacticIndex.Current = index;
                screen.ChooseFormation("4-3-3 A");
                // The list is filled over several frames. The sort alone is not enough to wait
                // for, as it may still stand at LikesDescending from the run before, so pending
                // work is checked too.
                for (int i = 0; i < 30 && (list.ListWorkPending || list.sort != PublicTacticGenerate.SortTypes.LikesDescending); i++) app.Driver.Step();
                Assert.Equal(PublicTacticGenerate.SortTypes.LikesDescending, list.sort);
                return list.displayedItems.ToList();
            }

            List<UserTactic> walked = Choose(null), indexed = Choose(built);
            // Likes run from 0 to 5 only, so there are many ties, and the two lists match only if
            // ties come out in the same order.
            Assert.Equal(walked, indexed);
            Assert.Contains(later, indexed);
            // Of 3000 records 429 have this formation, 39 of those were given to the user, and the
            // later one is added, which makes 391.
            Assert.Equal(table.Values.Count(t => t.formation == "4-3-3 A" && t.ownerId != "uid-me"), indexed.Count);
        }
        finally { TacticRig.ClearStatics(); }
    }
}
