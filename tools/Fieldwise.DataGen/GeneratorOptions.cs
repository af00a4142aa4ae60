namespace Fieldwise.DataGen;

public sealed record GeneratorOptions
{
    public const ulong DefaultSeed = 20_251;
    public const int StressPlayers = 150_000;

    public ulong Seed { get; init; } = DefaultSeed;

    /// <summary>Country ids of the leagues to build; null builds every country with a league.</summary>
    public IReadOnlyList<int> LeagueIds { get; init; }

    /// <summary>Clubs per league instead of the table's counts.</summary>
    public int? TeamsPerLeague { get; init; }

    /// <summary>Total players wanted; squad sizes are scaled to reach about this many.</summary>
    public int? PlayersTarget { get; init; }

    public int SquadMin { get; init; } = 22;
    public int SquadMax { get; init; } = 30;

    public IReadOnlyList<KnownPlayer> KnownPlayers { get; init; } = [];

    /// <summary>Names a test can search for: Turkish dotted and dotless i, Cyrillic, apostrophes, quotes, % and _.</summary>
    public static IReadOnlyList<KnownPlayer> FixturePlayers { get; } =
    [
        new("İlker Şahinoğlu", "İ. Şahinoğlu", 37, 37, Positions.ST, 31, 88),
        new("Çağrı Yılmazer", "Ç. Yılmazer", 37, 37, Positions.CB, 24, 71),
        new("Дмитрий Волков", "Д. Волков", 22, 22, Positions.CM, 33, 86),
        new("Seán O'Dwyer", "S. O'Dwyer", 125, 8, Positions.GK, 29, 79),
        new("Jo_Jo Mbeki", "J. Mbeki", 250, 8, Positions.LF, 22, 65),
        new("Max 100% Keller", "M. Keller", 12, 12, Positions.CAM, 30, 90),
        new("Łukasz Żmuda", "Ł. Żmuda", 33, 12, Positions.RB, 27, 77),
        new("Bruno \"Bear\" Costa", "B. Costa", 76, 8, Positions.CDM, 35, 85),
    ];

    /// <summary>The shipped database.</summary>
    public static GeneratorOptions Shipped => new();

    /// <summary>Four leagues of four clubs with small squads and the fixture players: a few hundred rows.</summary>
    public static GeneratorOptions Small => new()
    {
        LeagueIds = [8, 12, 22, 37],
        TeamsPerLeague = 4,
        SquadMin = 14,
        SquadMax = 16,
        KnownPlayers = FixturePlayers,
    };

    /// <summary>About three times the shipped size, for benchmarks.</summary>
    public static GeneratorOptions Stress => new() { PlayersTarget = StressPlayers };

    internal void Validate(CountryTable table)
    {
        if (TeamsPerLeague is < 2 or > 99) throw new DataGenException($"Clubs per league must be 2 to 99, not {TeamsPerLeague}.");
        if (PlayersTarget is < 1 or > 5_000_000) throw new DataGenException($"The players target must be 1 to 5,000,000, not {PlayersTarget}.");
        if (SquadMin < 1 || SquadMax > 999 || SquadMin > SquadMax)
            throw new DataGenException($"Squad sizes {SquadMin} to {SquadMax} are not a range within 1 to 999.");
        if (LeagueIds != null)
        {
            if (LeagueIds.Count == 0) throw new DataGenException("At least one league is needed.");
            if (LeagueIds.Distinct().Count() != LeagueIds.Count) throw new DataGenException("A league is listed twice.");
            foreach (int id in LeagueIds)
                if (!table.TryGet(id, out var c) || !c.HasLeague)
                    throw new DataGenException($"Country id {id} has no league.");
        }
        foreach (var p in KnownPlayers)
        {
            if (!table.TryGet(p.NationalityId, out _)) throw new DataGenException($"{p.FullName}: no country with id {p.NationalityId}.");
            if (LeagueIds != null ? !LeagueIds.Contains(p.LeagueId) : !(table.TryGet(p.LeagueId, out var l) && l.HasLeague))
                throw new DataGenException($"{p.FullName}: league {p.LeagueId} is not generated.");
            if (p.SpecificPosition is < 1 or > 12 || p.Quality is < 1 or > 99 || p.Age is < 10 or > 60)
                throw new DataGenException($"{p.FullName}: position, quality or age out of range.");
        }
    }
}
