namespace Fieldwise.Tests.Football.Database;

public class PlayerRecordTests
{
    // Every number the record takes comes back exactly: the usual small ones and any beyond a byte.
    public static readonly TheoryData<string, int> Numbers = new()
    {
        { "zero", 0 },
        { "the largest in a byte", 255 },
        { "just beyond a byte", 256 },
        { "negative", -1 },
        { "the largest int", int.MaxValue },
        { "the smallest int", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_number_reads_back_as_given_whichever_field_holds_it(string why, int n)
    {
        for (int field = 0; field < 8; field++)
        {
            int[] v = { 31, 4, 12, 99, 98, 97, 250, 1 };
            v[field] = n;
            var p = new Player("id", "S", "F", v[0], v[1], v[2], v[3], v[4], v[5], v[6], "nat", v[7], "league", "team", 1.5f, "€1");
            Assert.True(v.SequenceEqual(new[] { p.age, p.position, p.specificPosition, p.qualityMain, p.qualityAttack,
                p.qualityDefence, p.nationalityId, p.leagueId }), $"{why} in field {field}");
            Assert.Equal(("id", "S", "F", "nat", "league", "team", 1.5f, "€1"),
                (p.id, p.shortName, p.fullName, p.nationalityName, p.leagueName, p.team, p.value, p.estimatedValue));
        }
    }

    // An id comes back exactly as given, whether it is kept as its number or as its text, and a
    // record answers to its own id only.
    [Theory]
    [InlineData("101001")]
    [InlineData("0")]
    [InlineData("2147483647")]
    [InlineData("2147483648")]
    [InlineData("007")]
    [InlineData("-5")]
    [InlineData("+5")]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData(null)]
    public void An_id_reads_back_as_given_and_matches_only_itself(string id)
    {
        foreach (int n in new[] { 31, 300 })
        {
            var p = new Player(id, "S", "F", n, 4, 12, 99, 98, 97, 250, "nat", 1, "league", "team", 1.5f, "€1");
            Assert.Equal(id, p.id);
            Assert.Equal(n, p.age);
            Assert.Equal(id != null, p.HasId(id));
            foreach (string other in new[] { "101002", "1", "0", "7", "07", "5", "2147483646", "x" })
                if (other != id) Assert.False(p.HasId(other), $"{id ?? "null"} answered to {other}");
            Assert.False(p.HasId(null));
        }
    }
}
