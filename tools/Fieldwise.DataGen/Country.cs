using System.Reflection;

namespace Fieldwise.DataGen;

/// <summary>One row of countries.tsv. A country with a <see cref="League"/> has a first division.</summary>
public sealed record Country(
    int Id, string Iso, string Name, string Nationality, string Region,
    string League, int Teams, int Level, IReadOnlyList<string> OtherLeagueKeys)
{
    public bool HasLeague => League.Length > 0;
}
