/*
 * Exercises the tree database through its public references, and in a few places the store beneath
 * it, against a real store in a temp folder. xUnit builds the class anew for each test case, so
 * each starts with its own harness and a freshly signed-up user, whose record at _home is where
 * the writes go. Writes and reads run through the harness, which waits for the worker and delivers
 * completions before returning. Tests that look at queueing, events or statement counts skip that
 * and order OnWorker, WaitForIdle and DeliverCompletions themselves.
 */
using Fieldwise.Services;
using static Fieldwise.Tests.Services.ServiceHarness;

namespace Fieldwise.Tests.Services;

public sealed class TreeStoreTests : IDisposable
{
    private readonly ServiceHarness _h = new();
    private readonly string _home;

    /// <summary>
    /// Signing up comes first because writes need an account: one user's record is closed to
    /// another, as the subscription test near the end shows.
    /// </summary>
    public TreeStoreTests() => _home = "Users/" + _h.SignUp().UserId;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Without an argument this is the user's record itself; otherwise a node below it, where sub
    /// may be a path of several keys.
    /// </summary>
    private ITreeRef Home(string sub = null) => sub == null ? _h.Db.Ref(_home) : _h.Db.Ref(_home).Child(sub);

    /// <summary>
    /// The value written, the value read back and its text. Integers come back as long whatever
    /// type they went in as, so the int 42 returns as 42L, and booleans read as True and False.
    /// </summary>
    public static TheoryData<object, object, string> Values => new()
    {
        { "text", "text", "text" },
        { "", "", "" },
        { 42, 42L, "42" },
        { -7, -7L, "-7" },
        { 1_700_000_000_123L, 1_700_000_000_123L, "1700000000123" },
        { true, true, "True" },
        { false, false, "False" },
        { "çğışöü ДЖ 🙂", "çğışöü ДЖ 🙂", "çğışöü ДЖ 🙂" },
    };

    [Theory, MemberData(nameof(Values))]
    public void A_set_value_reads_back_with_its_text_form(object written, object value, string text)
    {
        _h.Ok(d => Home("v").Set(written, d));
        var snap = _h.Read(_home + "/v");
        Assert.True(snap.Exists);
        Assert.Equal("v", snap.Key);
        Assert.Equal(value, snap.Value);
        Assert.Equal(text, snap.Text);
        Assert.Equal(0, snap.ChildrenCount);
    }

    [Fact]
    public void Integers_read_in_invariant_digits_whatever_the_current_culture()
    {
        // The culture belongs to the running thread, so it is put back in the finally block, or
        // later tests on this thread would inherit it.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // In this culture the negative sign can differ from a plain "-", so a
            // culture-sensitive conversion of -1234567 would give another text.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            _h.Ok(d => Home("n").Set(-1234567, d));
            Assert.Equal("-1234567", _h.Read(_home + "/n").Text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Children_come_whole_numbers_first_in_numeric_order_then_the_rest_ordinally()
    {
        var keys = new[] { "b", "10", "a", "2", "-3", "B", "07", "1", "_x", "100" };
        _h.Ok(d => Home("order").Update(keys.ToDictionary(k => k, k => (object)k), d));
        var snap = _h.Read(_home + "/order");
        // 07 is not taken as a number because of its leading zero, so it sorts with the texts.
        // Among those the order is by character code: 0, then B, then _, then a and b.
        Assert.Equal(new[] { "-3", "1", "2", "10", "100", "07", "B", "_x", "a", "b" }, snap.Children.Select(c => c.Key));
        Assert.Equal(10, snap.ChildrenCount);
    }

    [Fact]
    public void A_list_of_strings_is_stored_as_children_0_1_2_in_order()
    {
        // The values run from p11 down to p0, so their own order cannot pass for the list's.
        // Twelve elements bring in the indexes 10 and 11, which a plain text order would put
        // before 2.
        var list = Enumerable.Range(0, 12).Select(i => "p" + (11 - i)).ToList();
        _h.Ok(d => Home("list").Set(list, d));
        var snap = _h.Read(_home + "/list");
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i.ToString()), snap.Children.Select(c => c.Key));
        Assert.Equal(list, snap.Children.Select(c => c.Text));
        Assert.Equal("p11", snap.Child("0").Text);
    }

    [Fact]
    public void An_empty_list_or_map_stores_nothing()
    {
        // x is written along with the empty ones to show that the write itself went through.
        _h.Ok(d => Home().Update(Map(("empty", new List<string>()), ("none", new Dictionary<string, object>()), ("x", 1)), d));
        var snap = _h.Read(_home);
        Assert.False(snap.HasChild("empty"));
        Assert.False(snap.HasChild("none"));
        Assert.True(snap.HasChild("x"));
    }

    [Fact]
    public void A_subtree_reads_by_child_path_and_says_what_exists()
    {
        _h.Ok(d => Home("a").Set(Map(("b", Map(("c", "deep"), ("n", 3))), ("t", true)), d));
        var snap = _h.Read(_home + "/a");
        // A branch has neither value nor text; those belong to leaves.
        Assert.Null(snap.Value);
        Assert.Null(snap.Text);
        Assert.Equal("deep", snap.Child("b/c").Text);
        Assert.Equal("deep", snap.Child("b").Child("c").Text);
        Assert.True(snap.HasChild("b/n"));
        Assert.False(snap.HasChild("b/missing"));
        // Asking below a leaf, or for a child that is not there, gives a snapshot that does not
        // exist rather than null, so calls can be chained.
        Assert.False(snap.Child("b/c/below-a-leaf").Exists);
        Assert.False(snap.Child("missing").Exists);
        Assert.Null(snap.Child("missing").Text);
        Assert.Equal(new[] { "b", "t" }, snap.Children.Select(c => c.Key));
        Assert.Equal(new[] { "c", "n" }, snap.Child("b").Children.Select(c => c.Key));
        Assert.False(_h.Read(_home + "/nothing-here").Exists);
    }

    [Fact]
    public void A_sibling_whose_key_extends_another_stays_out_of_its_subtree()
    {
        // "a-b" and "a b" sort between "a" and "a/..." in the store; they are not children of "a".
        _h.Ok(d => Home().Update(Map(("a/x", 1), ("a-b", 2), ("a b", 3), ("a0", 4), ("a/y", 5)), d));
        // Space and "-" come before "/" in character order and "0" comes right after it, so the
        // neighbours press on both ends of the range that holds a/x and a/y.
        var a = _h.Read(_home + "/a");
        Assert.Equal(new[] { "x", "y" }, a.Children.Select(c => c.Key));
        var all = _h.Read(_home);
        Assert.Equal("2", all.Child("a-b").Text);
        Assert.Equal(new[] { "x", "y" }, all.Child("a").Children.Select(c => c.Key));
        // The four are a, a-b, a b and a0; x and y count below a and not here.
        Assert.Equal(4, all.ChildrenCount);
    }

    [Fact]
    public void Set_replaces_the_whole_node_and_a_value_and_a_branch_replace_each_other()
    {
        _h.Ok(d => Home("n").Set(Map(("old", 1), ("keep", 2)), d));
        _h.Ok(d => Home("n").Set(Map(("new", 3)), d));
        Assert.Equal(new[] { "new" }, _h.Read(_home + "/n").Children.Select(c => c.Key));
        _h.Ok(d => Home("n").Set("leaf now", d));
        Assert.Equal("leaf now", _h.Read(_home + "/n").Text);
        // Writing below a leaf turns the leaf into a branch, so the text written just before has
        // to disappear.
        _h.Ok(d => Home("n/below/deeper").Set(5, d));
        var n = _h.Read(_home + "/n");
        Assert.Null(n.Text);
        Assert.Equal("5", n.Child("below/deeper").Text);
    }

    [Fact]
    public void A_merge_write_sets_the_named_children_by_sub_path_and_keeps_the_others()
    {
        _h.Ok(d => Home("rec").Set(Map(("a", 1), ("b", Map(("x", 1), ("y", 2))), ("c", "stay")), d));
        // The keys of a merge are paths below the node. The leading slash of /b/x is ignored, b/x
        // and b/z leave b/y alone, and null removes a child, which for the absent d changes
        // nothing.
        _h.Ok(d => Home("rec").Update(Map(("a", 10), ("/b/x", "ten"), ("b/z", true), ("d", null)), d));
        var rec = _h.Read(_home + "/rec");
        Assert.Equal("10", rec.Child("a").Text);
        Assert.Equal("ten", rec.Child("b/x").Text);
        Assert.Equal("2", rec.Child("b/y").Text);
        Assert.Equal("True", rec.Child("b/z").Text);
        Assert.Equal("stay", rec.Child("c").Text);
        Assert.False(rec.HasChild("d"));
        _h.Ok(d => Home("rec").Update(Map(("c", null)), d));
        Assert.False(_h.Read(_home + "/rec").HasChild("c"));
    }

    [Fact]
    public void Keys_beyond_the_basic_plane_are_replaced_and_removed_like_any_other()
    {
        // 🙂 takes two UTF-16 units in a string and four bytes in UTF-8, so a range bound that
        // mixed up the two would miss old rows. The node is therefore replaced repeatedly, then
        // reached by a longer path, then removed.
        _h.Ok(d => Home("🙂⚽").Set(Map(("a", 1), ("🙂", 2)), d));
        _h.Ok(d => Home("🙂⚽").Set(Map(("b", 3)), d));
        _h.Ok(d => Home("🙂⚽").Set(Map(("b", 4)), d));
        Assert.Equal(new[] { "b" }, _h.Read(_home + "/🙂⚽").Children.Select(c => c.Key));
        _h.Ok(d => Home("🙂⚽/b").Set("x", d));
        _h.Ok(d => Home("🙂⚽").Remove(d));
        Assert.False(_h.Read(_home).HasChild("🙂⚽"));
    }

    [Fact]
    public void Remove_deletes_the_subtree_and_nothing_beside_it()
    {
        // gone-not shares its first letters with gone, so a removal by bare prefix would take it
        // too.
        _h.Ok(d => Home().Update(Map(("gone/a", 1), ("gone/b/c", 2), ("gone-not", 3), ("kept", 4)), d));
        _h.Ok(d => Home("gone").Remove(d));
        var all = _h.Read(_home);
        Assert.False(all.HasChild("gone"));
        Assert.True(all.HasChild("gone-not"));
        Assert.True(all.HasChild("kept"));
        // Removing a node that does not exist succeeds.
        _h.Ok(d => Home("never-there").Remove(d));
    }

    // A merge removes its children's old rows in batches: below, at and across a batch's size.
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(17)]
    public void A_merge_of_many_children_replaces_each_and_keeps_its_neighbours(int n)
    {
        var before = new List<(string, object)> { ("leafy", 5) };
        // Four rows for each i: two inside tNN, and two siblings whose keys extend it. For i = 0
        // these are t00/old, t00/deep/x, t00-b and t000; the siblings surround t00/ in sort order
        // and must outlive its replacement.
        for (int i = 0; i < n; i++) before.AddRange(new (string, object)[] { ($"t{i:D2}/old", 1), ($"t{i:D2}/deep/x", 2), ($"t{i:D2}-b", 3), ($"t{i:D2}0", 4) });
        _h.Ok(d => Home().Update(Map(before.ToArray()), d));
        var merge = new List<(string, object)> { ("leafy/sub", 6) };
        // The map given for tNN replaces that whole node, so old and deep must go although the
        // merge does not name them.
        for (int i = 0; i < n; i++) merge.Add(($"t{i:D2}", Map(("new", i))));
        _h.Ok(d => Home().Update(Map(merge.ToArray()), d));
        var all = _h.Read(_home);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal((long)i, all.Child($"t{i:D2}/new").Value);
            Assert.False(all.HasChild($"t{i:D2}/old"));
            Assert.False(all.HasChild($"t{i:D2}/deep"));
            Assert.Equal(3L, all.Child($"t{i:D2}-b").Value);
            Assert.Equal(4L, all.Child($"t{i:D2}0").Value);
        }
        // The leaf that stood where a branch now goes is gone, the branch is there.
        Assert.Equal(6L, all.Child("leafy/sub").Value);
        // Each i leaves three children, tNN, tNN-b and tNN0, and leafy adds one: 4 for n = 1 and
        // 52 for n = 17.
        Assert.Equal(n * 3 + 1, all.ChildrenCount);
    }

    /// <summary>
    /// Each is given as a single key. The last entry is a label, exchanged in the test for a key
    /// with half a surrogate pair.
    /// </summary>
    public static TheoryData<string> BadKeys => new() { "a.b", "a#b", "a$b", "a[b", "a]b", "", "tab\tkey", "del\u007f", "lone surrogate" };

    [Theory, MemberData(nameof(BadKeys))]
    public void A_key_with_a_forbidden_character_is_refused_and_never_stored(string key)
    {
        if (key == "lone surrogate") key = "x\ud800y"; // test data cannot carry a broken character itself
        // The sound key fine goes along in the same call, so the final check can show that a
        // refused write stores nothing at all, not merely that the bad key was dropped.
        _h.Fails(TreeErrorCodes.InvalidKey, d => Home().Update(Map(("fine", 1), (key, 2)), d));
        _h.Fails(TreeErrorCodes.InvalidKey, d => Home().Set(Map(("fine", 1), (key, 2)), d));
        // The empty key is tried here as a map key only; an empty part inside a path has its own
        // test below.
        if (key.Length > 0)
        {
            _h.Fails(TreeErrorCodes.InvalidKey, d => Home(key).Set(1, d));
            _h.Fails(TreeErrorCodes.InvalidKey, d => _h.Db.Ref(_home + "/" + key).Set(1, d));
            // Reading with a bad key is refused as well, not answered with an absent node.
            var read = _h.Do<ITreeSnapshot>(d => Home(key).Read(d));
            Assert.Equal(TreeErrorCodes.InvalidKey, read.Error.Code);
        }
        Assert.False(_h.Read(_home).HasChild("fine"));
    }

    /// <summary>
    /// Between the two slashes of a//b, and after the last one of a/b/, stands a key of no
    /// characters. This differs from a leading slash, which is ignored.
    /// </summary>
    [Theory]
    [InlineData("a//b")]
    [InlineData("a/b/")]
    public void An_empty_key_inside_a_path_is_refused(string path)
        => _h.Fails(TreeErrorCodes.InvalidKey, d => Home(path).Set(1, d));

    [Fact]
    public void A_leading_slash_is_ignored_in_references_and_merge_keys()
    {
        Assert.Equal(_home + "/x", _h.Db.Ref("/" + _home + "/x").Path);
        Assert.Equal("x", _h.Db.Ref("/" + _home + "/x").Key);
        Assert.Equal(_home + "/x/y", Home().Child("/x/y").Path);
        _h.Ok(d => _h.Db.Ref("/" + _home).Update(Map(("/x/y", 1)), d));
        Assert.Equal("1", _h.Read(_home).Child("x/y").Text);
        Assert.Equal("Users", _h.Db.Root("Users").Key);
    }

    /// <summary>
    /// One entry would make a a leaf and the other a branch, so the result would hang on the order
    /// in which they were applied. The merge is refused before either is stored.
    /// </summary>
    [Fact]
    public void A_merge_naming_a_node_and_a_node_inside_it_is_refused_whole()
    {
        _h.Fails(TreeErrorCodes.InvalidKey, d => Home().Update(Map(("a", 1), ("a/b", 2)), d));
        Assert.False(_h.Read(_home).HasChild("a"));
    }

    [Theory]
    [InlineData(1.5)]
    [InlineData('c')]
    public void A_value_of_another_kind_is_refused(object value)
    {
        // A fractional number and a single character are neither text, whole number nor boolean.
        // The valid ok beside them must not be stored either.
        _h.Fails(TreeErrorCodes.InvalidValue, d => Home().Update(Map(("ok", 1), ("bad", value)), d));
        Assert.False(_h.Read(_home).HasChild("ok"));
    }

    [Fact]
    public void Push_keys_are_unique_time_ordered_and_free_of_forbidden_characters()
    {
        var keys = new List<string>();
        for (int i = 0; i < 500; i++)
        {
            // Push yields its key at once, without a pump. The clock moves on after i = 0, 100,
            // 200, 300 and 400, so the first key has a millisecond to itself and the later ones
            // share one in runs of up to 100. Keys made within the same millisecond must therefore
            // still ascend.
            keys.Add(Home("t").Push().Key);
            if (i % 100 == 0) _h.Clock.Advance(TimeSpan.FromMilliseconds(1));
        }
        _h.Clock.Advance(TimeSpan.FromMinutes(-5)); // a clock stepping back keeps the order
        keys.Add(Home("t").Push().Key);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Covers the key made after the clock went back five minutes: it must sort behind the 500
        // before it, which a key built from the present time alone would not.
        Assert.Equal(keys, keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        Assert.All(keys, k => Assert.DoesNotContain(k, c => ".#$[]/".Contains(c)));
        // The stored order of pushed children is the order they were made.
        foreach (var k in keys.Take(20)) _h.Ok(d => Home("t").Child(k).Set(k, d));
        Assert.Equal(keys.Take(20), _h.Read(_home + "/t").Children.Select(c => c.Key));
    }

    [Fact]
    public void Ten_thousand_children_read_back_complete_and_in_order()
    {
        var map = Enumerable.Range(0, 10_000).ToDictionary(i => i.ToString(), i => (object)Map(("id", "p" + i), ("n", i)));
        _h.Ok(d => Home("many").Set(map, d));
        var snap = _h.Read(_home + "/many");
        Assert.Equal(10_000, snap.ChildrenCount);
        Assert.Equal("0", snap.Children[0].Key);
        Assert.Equal("9999", snap.Children[^1].Key);
        Assert.Equal("p4321", snap.Child("4321/id").Text);
        // Position and key agree because children are in numeric order; as texts, 10 would come
        // before 2 and 4321 would sit elsewhere.
        Assert.Equal("4321", snap.Children[4321].Child("n").Text);
    }

    // Around the number of rows one statement inserts: every leaf of every node arrives, of its kind.
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(50)]
    public void Every_leaf_of_a_merge_reads_back_with_its_value(int leaves)
    {
        // The kind goes by i % 3: 3 gives "t3", 4 gives 4L, 5 gives false and 8 gives true. The
        // cast to object makes the arms of the switch agree on a type.
        static object ValueOf(int i) => (i % 3) switch { 0 => "t" + i, 1 => (object)(long)i, _ => i % 2 == 0 };
        var children = new Dictionary<string, object>();
        for (int node = 0; node < 3; node++)
        {
            var inner = new Dictionary<string, object>();
            // Leaf i goes into node i % 3, so n0 holds texts, n1 numbers and n2 booleans, and the
            // kind changes from node to node within one merge. With a single leaf n1 and n2 would
            // be empty and are left out.
            for (int i = node; i < leaves; i += 3) inner["k" + i] = ValueOf(i);
            if (inner.Count > 0) children["n" + node] = inner;
        }
        _h.Ok(d => Home("batch").Update(children, d));
        var snap = _h.Read(_home + "/batch");
        // Counts what arrived before the values are compared, so surplus leaves are caught too.
        Assert.Equal(leaves, snap.Children.Sum(c => c.ChildrenCount));
        for (int i = 0; i < leaves; i++) Assert.Equal(ValueOf(i), snap.Child($"n{i % 3}/k{i}").Value);
    }

    [Fact]
    public void A_subtree_read_is_one_range_scan_of_the_primary_key()
    {
        var map = Enumerable.Range(0, 10_000).ToDictionary(i => "k" + i, i => (object)i);
        _h.Ok(d => Home("many").Set(map, d));
        long before = 0, after = 0;
        string plan = null;
        // The three steps are queued without waiting and run on the worker in this order, so the
        // difference of the two counts is what the read in between cost.
        _h.Services.OnWorker(s => before = s.Statements);
        Home("many").Read(_ => { });
        _h.Services.OnWorker(s =>
        {
            // Taken before the EXPLAIN command is run, which keeps that command out of the count.
            after = s.Statements;
            using var c = s.Connection.CreateCommand();
            c.CommandText = "EXPLAIN QUERY PLAN " + TreeStore.RangeQuery;
            // The bounds are placeholders; the plan is asked for, not rows. Column 3, read below,
            // is the one where SQLite puts the description of a plan step.
            c.Parameters.AddWithValue("$a", "x");
            c.Parameters.AddWithValue("$b", "y");
            using var r = c.ExecuteReader();
            while (r.Read()) plan += r.GetString(3) + "\n";
        });
        _h.Pump();
        // One statement for 10,000 children: the cost of a read must not grow with their number.
        Assert.Equal(1, after - before);
        Assert.Contains("SEARCH tree USING PRIMARY KEY (path>? AND path<?)", plan);
    }

    [Fact]
    public void Completions_come_only_through_delivery_on_the_calling_thread_in_issue_order()
    {
        var order = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        Home("a").Set(1, c => { order.Add("set"); threads.Add(Environment.CurrentManagedThreadId); });
        Home("a").Read(c => { order.Add("read " + c.Result.Text); threads.Add(Environment.CurrentManagedThreadId); });
        // An empty merge key is refused, yet its completion keeps its place between the read and
        // the remove instead of arriving early.
        Home("a").Update(Map(("", 1)), c => { order.Add("bad " + c.Error.Code); });
        Home("a").Remove(c => order.Add("remove"));
        Home("a").Read(c => order.Add("read " + c.Result.Exists));
        // Waits without delivering, unlike Pump, so that the work is finished while the callbacks
        // have still not run.
        Assert.True(_h.Services.WaitForIdle(Patience));
        Assert.Empty(order); // nothing runs inside the calls or on the worker
        // The return value is the number of completions delivered, so a second call with nothing
        // queued gives 0.
        Assert.Equal(5, _h.Services.DeliverCompletions());
        Assert.Equal(new[] { "set", "read 1", "bad 15", "remove", "read False" }, order);
        Assert.Equal(new[] { thread }, threads);
        Assert.Equal(0, _h.Services.DeliverCompletions());
    }

    [Fact]
    public void An_operation_issued_after_disposal_completes_as_cancelled()
    {
        // The reference is taken while the services are open and used after they are closed. The
        // write then neither throws nor stays silent: delivery still works after Dispose and
        // brings a cancelled completion, which is not a fault.
        var r = Home("a");
        _h.Services.Dispose();
        Completion c = null;
        r.Set(1, x => c = x);
        _h.Services.DeliverCompletions();
        Assert.True(c.IsCanceled);
        Assert.False(c.IsFaulted);
    }

    [Fact]
    public void The_start_up_check_succeeds()
        => _h.Ok(d => _h.Db.CheckClient(d));

    [Fact]
    public void Value_changed_raises_now_and_after_each_change_below_but_not_for_siblings_or_no_change()
    {
        var events = new List<string>();
        // Turns each event into a word: error, absent, the text of x, or branch when the node
        // exists without x.
        var sub = Home("watched").OnValueChanged(e => events.Add(e.Error != null ? "error" : e.Snapshot.Exists ? e.Snapshot.Child("x").Text ?? "branch" : "absent"));
        _h.Pump();
        Assert.Equal(new[] { "absent" }, events);
        _h.Ok(d => Home("watched/x").Set("1", d));
        _h.Ok(d => Home("sibling").Set("1", d));
        _h.Ok(d => Home("watched/x").Set("1", d)); // the same value: nothing changed
        _h.Ok(d => Home().Update(Map(("watched/x", "2")), d));
        _h.Ok(d => Home("watched/y").Set(true, d));
        // The first entry is raised for the state at subscription. The sibling and the repeated
        // value add none, the merge from above gives the first 2, and the change to y the second,
        // since x still reads 2 then.
        Assert.Equal(new[] { "absent", "1", "2", "2" }, events);
        sub.Dispose();
        _h.Ok(d => Home("watched/x").Set("3", d));
        Assert.Equal(4, events.Count);
    }

    [Fact]
    public void Value_changed_on_a_leaf_raises_when_a_parent_is_replaced()
    {
        var texts = new List<string>();
        Home("p/leaf").OnValueChanged(e => texts.Add(e.Snapshot.Text ?? "-"));
        _h.Pump();
        // The writes go to p, not to the watched leaf, so the store has to work out that a change
        // above the leaf alters it.
        _h.Ok(d => Home("p").Set(Map(("leaf", 5)), d));
        _h.Ok(d => Home("p").Remove(d));
        Assert.Equal(new[] { "-", "5", "-" }, texts);
    }

    [Fact]
    public void Child_added_raises_for_present_children_then_for_each_new_one()
    {
        _h.Ok(d => Home("list").Update(Map(("b", 1), ("a", 2)), d));
        var keys = new List<string>();
        Home("list").OnChildAdded(e => keys.Add(e.Snapshot.Key + "=" + e.Snapshot.Text));
        _h.Pump();
        // The children already present are reported in key order, not in the order in which they
        // were written.
        Assert.Equal(new[] { "a=2", "b=1" }, keys);
        _h.Ok(d => Home("list/c").Set(3, d));
        _h.Ok(d => Home("list/a").Set(20, d)); // a change, not an addition
        _h.Ok(d => Home("list/b").Remove(d));
        _h.Ok(d => Home("list/b").Set(10, d)); // added again
        // The change to a and the removal of b add nothing, but b set again after its removal
        // counts as new.
        Assert.Equal(new[] { "a=2", "b=1", "c=3", "b=10" }, keys);
    }

    [Fact]
    public void An_event_raised_before_the_account_went_away_still_arrives()
    {
        // A deletion issued right behind the record's last write, without waiting for it.
        var events = new List<string>();
        Home("accountInfos").OnValueChanged(e => events.Add(e.Snapshot.Child("deleteAccountTimestamp").Text ?? "-"));
        _h.Pump();
        Home().Update(Map(("accountInfos/deleteAccountTimestamp", 5L), ("accountStatus/isActive", false)));
        _h.Auth.DeleteUser(null);
        _h.Pump();
        // The last write is still reported although the account is deleted behind it, and the
        // deletion itself adds no third event.
        Assert.Equal(new[] { "-", "5" }, events);
    }

    [Fact]
    public void A_disposed_subscription_raises_nothing_more_even_if_already_queued()
    {
        var events = new List<TreeEvent>();
        var sub = Home("q").OnValueChanged(events.Add);
        Home("q").Set(1);
        // The worker has finished, so the events are queued but not yet delivered. Disposing now
        // shows that a subscription's end has to be checked at delivery and not just when an event
        // is raised.
        Assert.True(_h.Services.WaitForIdle(Patience));
        sub.Dispose();
        _h.Services.DeliverCompletions();
        Assert.Empty(events);
    }

    [Fact]
    public void Subscriptions_end_on_sign_out_and_a_refused_one_reports_an_error()
    {
        var events = new List<TreeEvent>();
        Home("x").OnValueChanged(events.Add);
        _h.Pump();
        Assert.Single(events);
        _h.Auth.SignOut();
        _h.Pump();
        // Another account signs in while _home still names the first user's record, so the earlier
        // subscription must stay silent and a new one on that path must be refused.
        _h.SignUp("other@example.com");
        _h.Pump();
        Assert.Single(events);

        var refused = new List<TreeEvent>();
        Home("x").OnValueChanged(refused.Add); // another user's record now
        _h.Pump();
        // A refusal comes as a single event that carries an error and no snapshot, so handlers
        // have to look at Error first.
        Assert.Equal(TreeErrorCodes.PermissionDenied, Assert.Single(refused).Error.Code);
        Assert.Null(refused[0].Snapshot);
    }

    [Fact]
    public void The_rules_reader_gives_each_child_once_with_its_value_or_null_for_a_branch()
    {
        // "a-b" sorts between "a" and "a/..." in the store; it is a sibling, not a child of "a".
        _h.Ok(d => Home().Update(Map(("r/a/x", 1), ("r/a/y/z", "deep"), ("r/b", "leaf"), ("r/c", true), ("r/a-b", 2)), d));
        IReadOnlyList<KeyValuePair<string, object>> children = null, ofA = null, ofLeaf = null, ofAbsent = null;
        object leaf = null, branch = null;
        bool exists = false, absent = true;
        _h.Services.OnWorker(s =>
        {
            // The reader works on the store directly, so its calls have to run on the worker; the
            // results are read back after WaitForIdle.
            ITreeReader r = s;
            children = r.ReadChildren(_home + "/r");
            ofA = r.ReadChildren(_home + "/r/a");
            ofLeaf = r.ReadChildren(_home + "/r/b");
            ofAbsent = r.ReadChildren(_home + "/none");
            leaf = r.ReadLeaf(_home + "/r/b");
            branch = r.ReadLeaf(_home + "/r/a");
            exists = r.Exists(_home + "/r/a");
            absent = r.Exists(_home + "/r/a/q");
        });
        Assert.True(_h.Services.WaitForIdle(Patience));
        // a stands for two stored leaves but comes once, with null because it is a branch. It is
        // also listed before a-b, although a scan of the stored paths meets a-b before a/x.
        Assert.Equal(new KeyValuePair<string, object>[] { new("a", null), new("a-b", 2L), new("b", "leaf"), new("c", true) }, children);
        Assert.Equal(new KeyValuePair<string, object>[] { new("x", 1L), new("y", null) }, ofA);
        // A leaf has no children and an absent node has none either, so both give an empty list
        // and not null.
        Assert.Empty(ofLeaf);
        Assert.Empty(ofAbsent);
        Assert.Equal("leaf", leaf);
        Assert.Null(branch);
        // A branch exists through the leaves below it, even though reading it as a leaf gives
        // null.
        Assert.True(exists);
        Assert.False(absent);
    }

    /// <summary>A value, then a branch written below it, then that branch removed: "path=value" writes, "-path" removes.</summary>
    public static TheoryData<string[], string> AncestorLeaves => new()
    {
        { ["a=1", "a/b=2", "-a/b"], "a" },
        { ["a=1", "merge a/b/c=2", "-a/b"], "a" },
        { ["a/b=1", "a/b/c/d=2", "-a/b/c"], "a/b" },
        { ["a=old", "merge a/x=1", "-a/x"], "a" },
    };

    /// <summary>
    /// In the first case a=1 gives way to the branch a/b=2, and removing a/b must leave no a at
    /// all. Had the old row of a been left in place under the branch, it would show again as 1.
    /// </summary>
    [Theory, MemberData(nameof(AncestorLeaves))]
    public void A_value_replaced_by_a_branch_below_it_does_not_come_back_when_the_branch_goes(string[] steps, string gone)
    {
        foreach (string step in steps)
        {
            if (step.StartsWith('-')) { _h.Ok(d => Home(step.Substring(1)).Remove(d)); continue; }
            bool merge = step.StartsWith("merge ");
            // Cuts the marker of six characters off a merge step, then splits at the equals sign:
            // "merge a/b/c=2" gives the path a/b/c and the text 2.
            var (path, value) = (step.Substring(merge ? 6 : 0).Split('=')[0], step.Split('=')[1]);
            // A merge step is written from the root with the full path as its key, so the replaced
            // ancestor lies below the node being written to rather than above it.
            if (merge) _h.Ok(d => _h.Db.Ref("").Update(Map(($"{_home}/{path}", value)), d));
            else _h.Ok(d => Home(path).Set(value, d));
        }
        Assert.False(_h.Read($"{_home}/{gone}").Exists, $"the old value of {gone} came back");
        // In the third case the removed branch was all that a/b held, and a/b all that a held, so
        // a must be gone along with it.
        Assert.False(_h.Read(_home).HasChild("a"));
    }
}
