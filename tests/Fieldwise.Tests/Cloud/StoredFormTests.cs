using System.Globalization;

namespace Fieldwise.Tests.Cloud;

public class StoredFormTests
{
    private static FakeSnapshot Node(object tree) => new FakeSnapshot("n", FakeTree.Normalize(tree));

    [Fact]
    public void Time_text_has_hundredths_and_no_seconds_in_the_given_culture()
    {
        var at = new DateTime(2024, 3, 5, 14, 7, 31, 580, DateTimeKind.Utc);
        Assert.Equal("05/03/2024 Tue, 14:07:58", Stored.TimeText(at, CultureInfo.InvariantCulture));
        Assert.Equal("05.03.2024 Di, 14:07:58", Stored.TimeText(at, new CultureInfo("de-DE")));
    }

    [Fact]
    public void Unix_timestamp_is_whole_seconds_of_the_clock()
    {
        Func<DateTimeOffset> old = Stored.Now;
        try
        {
            Stored.Now = () => new DateTimeOffset(2024, 3, 5, 14, 7, 31, 999, TimeSpan.Zero);
            Assert.Equal(1709647651L, Stored.UnixTimestamp());
        }
        finally { Stored.Now = old; }
    }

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
        Assert.Throws<StoredKeyException>(() => Stored.RequiredText(n, "a"));
        Assert.Equal("x", Stored.RequiredText(n, "a/b"));
        Assert.Equal("None", Stored.OptionalText(n, "a/username", "None"));
        Assert.Equal(7, Stored.OptionalInt(n, "a/z", 7));
    }

    [Theory]
    [InlineData("012", 0, 1, 2)]
    [InlineData("2101", 2, 1, 0)]
    public void Lines_read_their_first_three_digits(string text, int d, int m, int f)
        => Assert.Equal((d, m, f), Stored.ParseLines(text));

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
        Assert.Throws<StoredKeyException>(() => Stored.ParseAgainstWhom("10100"));
        Assert.Equal(new[] { true, false, true, false, false, false }, Stored.ParseAgainstWhom("101000"));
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
        string a = Stored.DeviceIdentifierHash("device-123", "salt-a");
        Assert.Equal(a, Stored.DeviceIdentifierHash("device-123", "salt-a"));
        Assert.NotEqual(a, Stored.DeviceIdentifierHash("device-123", "salt-b"));
        Assert.DoesNotContain("device-123", a);
        Assert.Equal(64, a.Length);
    }
}
