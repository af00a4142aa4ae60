namespace Fieldwise.DataGen;

/// <summary>A player placed by name into the strongest club of a league (for test fixtures).</summary>
public sealed record KnownPlayer(
    string FullName, string ShortName, int NationalityId, int LeagueId, int SpecificPosition, int Age, int Quality);
