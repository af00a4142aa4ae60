/*
 * Checks that reading a subtree leaf by leaf gives each stored row once, with its path relative to
 * the node and its value in the right type. Most tests put rows straight into the database file
 * under "box" in a new user's home, which allows states the service's own writes might not
 * produce. ReadLeaves then starts the read with a builder and pumps until the result is delivered.
 * Collect takes every leaf as an object, while TakeTexts also accepts texts as characters.
 */
using Fieldwise.Services;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Services;

/// <summary>The store's leaf read: the rows of a subtree as they are stored, with every kind of value, and nothing beside it.</summary>
public sealed class LeafReadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own store and
    /// user.
    /// </summary>
    private readonly ServiceHarness _h = new();
    private readonly string _home;

    public LeafReadTests() => _home = "Users/" + _h.SignUp().UserId;

    public void Dispose() => _h.Dispose();

    /// <summary>Rows below the read's node, as any writer of the store may have left them.</summary>
    private void Write(params (string path, long kind, object value)[] rows)
        => StoreRows.Write(Path.Combine(_h.Folder, TreeStore.FileName),
            rows.Select(r => (r.path.Length == 0 ? _home + "/box" : _home + "/box/" + r.path, r.kind, r.value)));

    /// <summary>
    /// The path is a span that can't be kept in a list, so it is copied to a string. Without a
    /// TextLeaf method of its own, this builder gets texts through Leaf as strings.
    /// </summary>
    private sealed class Collect : ITreeLeafBuilder<List<(string path, object value)>>
    {
        private readonly List<(string, object)> _leaves = new();
        public void Leaf(ReadOnlySpan<char> path, object value) => _leaves.Add((path.ToString(), value));
        public List<(string path, object value)> Finish() => _leaves;
    }

    /// <summary>
    /// The completion is handed over during Pump; before that the result is still null. A failed
    /// read comes back as a completion too, so callers can look at its error.
    /// </summary>
    private Completion<List<(string path, object value)>> ReadLeaves(string path)
    {
        Completion<List<(string path, object value)>> got = null;
        _h.Db.Ref(path).ReadLeaves(() => new Collect(), c => got = c);
        _h.Pump();
        return got;
    }

    /// <summary>
    /// Mixes one-byte, two-byte and four-byte UTF-8 characters, so byte and character counts
    /// differ.
    /// </summary>
    private static readonly string LongText = string.Concat(Enumerable.Repeat("a long description with ДЖ 🙂 in it, ", 8));

    /// <summary>
    /// Each row is a path below the box, the stored kind, the stored value and the value expected
    /// back. Kind 0 is a text, 1 a whole number and 2 a truth value held as 1 or 0.
    /// </summary>
    public static TheoryData<string, long, object, object> Leaves => new()
    {
        { "name", 0, "Ann", "Ann" },
        { "empty", 0, "", "" },
        { "long", 0, LongText, LongText },
        { "ünï/🙂/key", 0, "çğışöü ДЖ 🙂", "çğışöü ДЖ 🙂" },
        { "n/small", 1, 7L, 7L },
        { "n/neg", 1, -1L, -1L },
        { "n/edge", 1, 256L, 256L },
        { "n/over", 1, 257L, 257L },
        { "n/big", 1, 1_700_000_000_123L, 1_700_000_000_123L },
        { "n/low", 1, long.MinValue, long.MinValue },
        { "flag/on", 2, 1L, true },
        { "flag/off", 2, 0L, false },
        // A number where a text is stored reads as its digits, as a reader's text of it does.
        { "digits", 0, 42L, "42" },
    };

    [Theory, MemberData(nameof(Leaves))]
    public void Each_leaf_comes_with_its_path_below_the_read_and_its_value(string path, long kind, object stored, object expected)
    {
        Write(("other", 0, "x"), (path, kind, stored));
        // Beside the node, sorting inside its range: not part of it.
        Write(("", 0, "unused"));
        List<(string path, object value)> leaves = ReadLeaves(_home + "/box").Result;
        // The type is checked as well: "digits" is stored as the number 42 but must come back as a
        // string.
        Assert.Equal(expected.GetType(), leaves.Single(l => l.path == path).value.GetType());
        // The row at the box itself is left out on the read side, and both sides are sorted, so
        // the order of delivery isn't tested here.
        Assert.Equal(new (string, object)[] { (path, expected), ("other", "x") }.OrderBy(l => l.Item1, StringComparer.Ordinal),
            leaves.Where(l => l.path != "").OrderBy(l => l.path, StringComparer.Ordinal));
    }

    /// <summary>Takes every text it is offered as chars but those named "other", which come as strings.</summary>
    private sealed class TakeTexts : ITreeLeafBuilder<List<(string path, object value)>>
    {
        private readonly List<(string, object)> _leaves = new();
        public int Taken;
        public void Leaf(ReadOnlySpan<char> path, object value) => _leaves.Add((path.ToString(), value));

        /// <summary>
        /// True means the text was taken and must not come again; false has it delivered through
        /// Leaf as a string.
        /// </summary>
        public bool TextLeaf(ReadOnlySpan<char> path, ReadOnlySpan<char> text)
        {
            if (path.SequenceEqual("other")) return false;
            _leaves.Add((path.ToString(), new string(text)));
            Taken++;
            return true;
        }

        public List<(string path, object value)> Finish() => _leaves;
    }

    [Theory, MemberData(nameof(Leaves))]
    public void A_text_taken_as_chars_comes_once_with_the_same_chars_and_a_text_declined_comes_as_a_string(string path, long kind, object stored, object expected)
    {
        // The text "z" is 100,002 characters but 200,004 bytes in UTF-8, so a long text is offered
        // as characters too.
        Write(("other", 0, "x"), (path, kind, stored), ("z", 0, new string('é', 100_000) + "🙂"));
        Completion<List<(string path, object value)>> got = null;
        // Made outside the factory so that its count can be read after the read.
        var taking = new TakeTexts();
        _h.Db.Ref(_home + "/box").ReadLeaves(() => taking, c => got = c);
        _h.Pump();
        Assert.Equal(ReadLeaves(_home + "/box").Result, got.Result);
        // "z" is taken in every case and "other" in none, so a text row makes it 2 and a number or
        // truth value leaves it at 1.
        Assert.Equal(expected is string ? 2 : 1, taking.Taken);
    }

    [Fact]
    public void Siblings_that_share_the_node_s_name_as_a_prefix_are_not_read()
    {
        // In ordinal order "box!" and "box-b" sort before "box/" and "boxes" after it, so
        // neighbours on both sides are tried.
        Write(("a", 0, "in"));
        StoreRows.Write(Path.Combine(_h.Folder, TreeStore.FileName),
            new[] { _home + "/box-b/x", _home + "/box!", _home + "/boxes/y" }.Select(path => (path, 0L, (object)"out")));
        Assert.Equal(new[] { ("a", (object)"in") }, ReadLeaves(_home + "/box").Result);
    }

    [Fact]
    public void A_node_that_is_itself_a_leaf_comes_as_one_leaf_with_an_empty_path()
    {
        Write(("", 1, 12L));
        Assert.Equal(new[] { ("", (object)12L) }, ReadLeaves(_home + "/box").Result);
    }

    [Fact]
    public void The_same_values_come_as_a_snapshot_holds_them()
    {
        // "t1-b" sorts before "t1/" though "t1" is the shorter key, so stored order and tree order
        // differ; both lists are sorted before they are compared.
        _h.Ok(d => _h.Db.Ref(_home + "/box").Set(new Dictionary<string, object>
        {
            ["t1"] = new Dictionary<string, object> { ["formation"] = "4-3-3 A", ["tactic"] = 3, ["offsideTrap"] = true, ["likes"] = new Dictionary<string, object> { ["ann"] = "h" } },
            ["t1-b"] = new Dictionary<string, object> { ["formation"] = "4-3-3 A", ["marking"] = 1_000_000 },
            ["10"] = "plain",
        }, d));
        ITreeSnapshot snap = _h.Read(_home + "/box");
        var fromSnapshot = TreeLeaves.Build(snap, new Collect());
        List<(string path, object value)> read = ReadLeaves(_home + "/box").Result;
        Assert.Equal(fromSnapshot.OrderBy(l => l.path, StringComparer.Ordinal), read.OrderBy(l => l.path, StringComparer.Ordinal));
        // A short text met again is the same string: a large read makes it once.
        Assert.Same(read.Single(l => l.path == "t1/formation").value, read.Single(l => l.path == "t1-b/formation").value);
    }

    [Fact]
    public void A_text_leaf_that_holds_nothing_fails_the_read_and_the_store_reads_on()
    {
        // One bad row fails the read as a whole: "a" isn't delivered alone. Writing "b" again
        // below replaces the row, and the same store then reads both.
        Write(("a", 0, "x"), ("b", 0, null));
        Completion<List<(string path, object value)>> failed = ReadLeaves(_home + "/box");
        Assert.False(failed.IsCompletedSuccessfully);
        Assert.Equal(TreeErrorCodes.OperationFailed, failed.Error.Code);
        Write(("b", 0, "y"));
        Assert.Equal(new[] { ("a", (object)"x"), ("b", "y") }, ReadLeaves(_home + "/box").Result);
    }

    [Fact]
    public void A_read_far_larger_than_the_decoding_room_reads_whole()
    {
        string huge = new string('é', 100_000) + "🙂";
        // Both the value and the path are long here: the second row's key alone has 5,000
        // characters.
        Write(("big", 0, huge), (new string('k', 5000), 0, "v"));
        List<(string path, object value)> read = ReadLeaves(_home + "/box").Result;
        Assert.Equal(huge, read.Single(l => l.path == "big").value);
        Assert.Equal("v", read.Single(l => l.path.Length == 5000).value);
    }
}
