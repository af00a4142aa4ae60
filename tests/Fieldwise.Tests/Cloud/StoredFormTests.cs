/*
 * Pins down the exact text and number forms in which values are kept in the cloud tree, and how
 * strictly they are read back. The first class tests the single helpers of Stored. The second
 * tests what is built on them, the tactic settings and the vote records. Nodes are made from plain
 * dictionaries that FakeTree.Normalize turns into snapshots, and a value that cannot be read is
 * expected to throw StoredKeyException.
 */
using System.Globalization;

namespace Fieldwise.Tests.Cloud;

public class StoredFormTests
{
    private static FakeSnapshot Node(object tree) => new FakeSnapshot("n", FakeTree.Normalize(tree));

    [Fact]
    public void Time_text_has_hundredths_and_no_seconds_in_the_given_culture()
    {
        // The time is 14:07 with 31 seconds and 580 milliseconds. The last pair in the text is 58,
        // the hundredths, and the 31 does not appear. The culture changes the date separator and
        // the day name.
        var at = new DateTime(2024, 3, 5, 14, 7, 31, 580, DateTimeKind.Utc);
        Assert.Equal("05/03/2024 Tue, 14:07:58", Stored.TimeText(at, CultureInfo.InvariantCulture));
        Assert.Equal("05.03.2024 Di, 14:07:58", Stored.TimeText(at, new CultureInfo("de-DE")));
    }

    [Fact]
    public void Unix_timestamp_is_whole_seconds_of_the_clock()
    {
        // Stored.Now is a static clock used by other code too, so it is put back even when the
        // assertion fails.
        Func<DateTimeOffset> old = Stored.Now;
        try
        {
            Stored.Now = () => new DateTimeOffset(2024, 3, 5, 14, 7, 31, 999, TimeSpan.Zero);
            // The 999 milliseconds are cut off and not rounded up, which would give 1709647652.
            Assert.Equal(1709647651L, Stored.UnixTimestamp());
        }
        finally { Stored.Now = old; }
    }

    /// <summary>
    /// A null expectation means that the read must throw. The number 1 and the text "1" are
    /// refused, not taken as true.
    /// </summary>
    public static readonly TheoryData<object, bool?> Booleans = new()
    {
        { true, true }, { false, false }, { "true", true }, { "FALSE", false }, { "True", true },
        { 1, null }, { "1", null }, { "yes", null }, { "", null },
    };

    [Theory]
    [MemberData(nameof(Booleans))]
    public void Booleans_read_True_or_False_in_any_case_and_nothing_else(object stored, bool? expected)
    {
        var n = Node(new Dictionary<string, object> { ["b"] = stored });
        if (expected is bool b) Assert.Equal(b, Stored.RequiredBool(n, "b"));
        else Assert.Throws<StoredKeyException>(() => Stored.RequiredBool(n, "b"));
    }

    /// <summary>
    /// Null again means a throw. 3000000000 is above the int limit of 2147483647 and must be
    /// refused, not wrapped, and "4.5" is not rounded.
    /// </summary>
    public static readonly TheoryData<object, int?> Integers = new()
    {
        { 42, 42 }, { "42", 42 }, { -1, -1 }, { "-1", -1 }, { "4.5", null }, { "abc", null }, { 3000000000L, null }, { true, null },
    };

    [Theory]
    [MemberData(nameof(Integers))]
    public void A_number_stored_as_text_reads_as_the_number(object stored, int? expected)
    {
        var n = Node(new Dictionary<string, object> { ["i"] = stored });
        if (expected is int i) Assert.Equal(i, Stored.RequiredInt(n, "i"));
        else Assert.Throws<StoredKeyException>(() => Stored.RequiredInt(n, "i"));
    }

    [Fact]
    public void Missing_required_keys_throw_and_optional_ones_give_their_default()
    {
        var n = Node(new Dictionary<string, object> { ["a"] = new Dictionary<string, object> { ["b"] = "x" } });
        Assert.Throws<StoredKeyException>(() => Stored.RequiredText(n, "a/c"));
        // The key "a" exists but holds a branch, and a branch does not count as text.
        Assert.Throws<StoredKeyException>(() => Stored.RequiredText(n, "a"));
        Assert.Equal("x", Stored.RequiredText(n, "a/b"));
        Assert.Equal("None", Stored.OptionalText(n, "a/username", "None"));
        Assert.Equal(7, Stored.OptionalInt(n, "a/z", 7));
    }

    /// <summary>
    /// A fourth character is ignored, so "2101" gives 2, 1 and 0. Too short a text is tested
    /// further down.
    /// </summary>
    [Theory]
    [InlineData("012", 0, 1, 2)]
    [InlineData("2101", 2, 1, 0)]
    public void Lines_read_their_first_three_digits(string text, int d, int m, int f)
        => Assert.Equal((d, m, f), Stored.ParseLines(text));

    /// <summary>
    /// Rows with null expect a throw: "-5" and "1-2" do not give three numbers, and "a-b-c" has
    /// three parts that are not numbers. A fourth part, as in "50-50-50-9", is ignored.
    /// </summary>
    [Theory]
    [InlineData("70-30-55", 70, 30, 55)]
    [InlineData("50-50-50-9", 50, 50, 50)]
    [InlineData("-5", null, null, null)]
    [InlineData("1-2", null, null, null)]
    [InlineData("a-b-c", null, null, null)]
    public void Pressing_style_tempo_reads_three_parts(string text, int? p, int? s, int? t)
    {
        if (p == null) Assert.Throws<StoredKeyException>(() => Stored.ParsePressingStyleTempo(text));
        else Assert.Equal((p.Value, s.Value, t.Value), Stored.ParsePressingStyleTempo(text));
    }

    [Fact]
    public void Short_lines_and_against_whom_do_not_parse()
    {
        Assert.Throws<StoredKeyException>(() => Stored.ParseLines("01"));
        // Five characters are one short of the six flags.
        Assert.Throws<StoredKeyException>(() => Stored.ParseAgainstWhom("10100"));
        Assert.Equal(new[] { true, false, true, false, false, false }, Stored.ParseAgainstWhom("101000"));
        // Only the character 1 sets a flag. In "1x2001" the x and the 2 read as false, so the
        // first and last flags alone are true.
        Assert.Equal(new[] { true, false, false, false, false, true }, Stored.ParseAgainstWhom("1x2001"));
    }

    [Fact]
    public void Settings_write_in_the_forms_they_are_read_back()
    {
        Assert.Equal("012", Stored.LinesText(0, 1, 2));
        Assert.Equal("50-50-50", Stored.PressingStyleTempoText(50, 50, 50));
        Assert.Equal("101000", Stored.AgainstWhomText(true, false, true, false, false, false));
        Assert.Equal((70, 30, 55), Stored.ParsePressingStyleTempo(Stored.PressingStyleTempoText(70, 30, 55)));
    }

    [Fact]
    public void Device_hash_hides_the_identifier_and_depends_on_the_salt()
    {
        // The same identifier and salt must give the same text again, while a new salt changes it.
        // Changing a stored salt would therefore break the match with hashes already written.
        string a = Stored.DeviceIdentifierHash("device-123", "salt-a");
        Assert.Equal(a, Stored.DeviceIdentifierHash("device-123", "salt-a"));
        Assert.NotEqual(a, Stored.DeviceIdentifierHash("device-123", "salt-b"));
        Assert.DoesNotContain("device-123", a);
        Assert.Equal(64, a.Length);
    }
}

public class StoredTacticAndVoteTests
{
    private static FakeSnapshot Node(Dictionary<string, object> tree) => new FakeSnapshot("t", FakeTree.Normalize(tree));

    /// <summary>
    /// Builds a new dictionary on each call, so a test can remove or spoil a key without touching
    /// the others. offsideTrap is text here on purpose, to show that it reads as a boolean.
    /// </summary>
    private static Dictionary<string, object> Tactic() => new()
    {
        ["formation"] = "4-4-2 B", ["tactic"] = 3, ["lines"] = "012", ["marking"] = 1, ["offsideTrap"] = "true",
        ["pressingStyleTempo"] = "70-30-55", ["againstWhom"] = "101000",
    };

    /// <summary>
    /// Three keys are packed: lines and pressingStyleTempo hold three values each and againstWhom
    /// six. With the four single ones, formation, tactic, marking and offsideTrap, that makes 3 + 3
    /// + 6 + 4 = 16 settings.
    /// </summary>
    [Fact]
    public void The_seven_keys_read_into_the_sixteen_settings_and_write_back_the_same()
    {
        TacticSettings t = TacticSettings.Read(Node(Tactic()));
        Assert.Equal(("4-4-2 B", 3, 0, 1, 2, 1, true), (t.formation, t.tactic, t.defendersLine, t.midfieldersLine, t.forwardsLine, t.marking, t.offsideTrap));
        Assert.Equal((70, 30, 55), (t.pressing, t.style, t.tempo));
        Assert.Equal((true, false, true, false, false, false), (t.homeWeaker, t.homeEqual, t.homeStronger, t.awayWeaker, t.awayEqual, t.awayStronger));
        var map = new Dictionary<string, object>();
        // The prefix is put straight in front of each key, so it has to bring its own closing
        // slash.
        t.WriteTo(map, "/tacticInfos/");
        Assert.Equal("012", map["/tacticInfos/lines"]);
        Assert.Equal("70-30-55", map["/tacticInfos/pressingStyleTempo"]);
        Assert.Equal("101000", map["/tacticInfos/againstWhom"]);
        // Read from the text "true" but written as a boolean, so this one value changes its form
        // on the way through.
        Assert.Equal(true, map["/tacticInfos/offsideTrap"]);
        Assert.Equal(7, map.Count);
    }

    [Theory]
    [InlineData("formation", null)]
    [InlineData("tactic", "seven")]
    [InlineData("lines", "01")]
    [InlineData("offsideTrap", 1)]
    [InlineData("pressingStyleTempo", "50-50")]
    [InlineData("againstWhom", "10")]
    public void A_missing_or_malformed_key_ends_the_read(string key, object value)
    {
        Dictionary<string, object> t = Tactic();
        // A null in the row means that the key is missing, not that it holds null.
        if (value == null) t.Remove(key); else t[key] = value;
        var e = Assert.Throws<StoredKeyException>(() => TacticSettings.Read(Node(t)));
        // The exception names the key that failed, also for packed values such as lines, where the
        // text is found but does not parse.
        Assert.Equal(key, e.Path);
    }

    [Fact]
    public void Vote_records_carry_the_salted_hash_never_the_identifier()
    {
        // The vote forms take the device and the settings from the running app, so it must exist,
        // and the identifier must be set, before the records are built.
        using var app = new Frame.TestApp();
        var device = (Fieldwise.Engine.FixedDeviceInfo)app.Runtime.Platform.Device;
        device.UniqueId = "my-phone-0042";
        Dictionary<string, object> vote = VoteForms.VoteRecord();
        Dictionary<string, object> pub = VoteForms.PublicVoteRecord();
        string hash = (string)vote["deviceUniqueIdentifier"];
        Assert.Equal(hash, pub["deviceUniqueIdentifier"]);
        Assert.DoesNotContain("my-phone-0042", hash);
        // Read after the records are built, so it is the salt that went into their hash.
        // Recomputing with it proves how the hash was made.
        string salt = app.Runtime.Platform.Settings.GetString(Stored.DeviceSaltKey);
        Assert.Equal(Stored.DeviceIdentifierHash("my-phone-0042", salt), hash);
        // The whole key set is compared, so a field added to the vote record, such as one with the
        // plain identifier, fails here.
        Assert.Equal(new[] { "deviceModel", "deviceUniqueIdentifier", "voteTime", "voteTimestamp" }, vote.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }
}
