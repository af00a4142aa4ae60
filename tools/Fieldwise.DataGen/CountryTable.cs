/*
 * Loads the embedded country table and its two key lists, and gives access to countries by id or
 * in id order. Default parses the embedded texts on first use and keeps the result; Parse can also
 * be called with other texts. Parsing checks each row before adding it and stops at the first bad
 * one, naming its line. The private constructor is reached only from Parse, so an instance has
 * unique ids and known keys. Generation code relies on the ranges enforced here for its own
 * arithmetic.
 */
using System.Reflection;

namespace Fieldwise.DataGen;

/// <summary>
/// The country-id table (countries.tsv) and the two key lists the database texts must come from
/// (nationalities.txt, leagues.txt), all embedded in this assembly. Loading checks them against
/// each other, so a typo in a key is a clear error instead of a row the app cannot translate.
/// </summary>
public sealed class CountryTable
{
    /// <summary>
    /// Highest id a row may have; Parse accepts 1 to this value.
    /// </summary>
    public const int MaxId = 250;

    public IReadOnlyList<Country> Countries { get; }
    public IReadOnlyList<string> NationalityKeys { get; }
    public IReadOnlyList<string> LeagueKeys { get; }

    private readonly Dictionary<int, Country> _byId;

    private CountryTable(IReadOnlyList<Country> countries, IReadOnlyList<string> nationalityKeys, IReadOnlyList<string> leagueKeys)
    {
        Countries = countries;
        NationalityKeys = nationalityKeys;
        LeagueKeys = leagueKeys;
        // ToDictionary would throw on a repeated id, but Parse has already refused those with a
        // line number.
        _byId = countries.ToDictionary(c => c.Id);
    }

    /// <summary>
    /// Lazy delays reading and checking until Default is first used, then shares the one instance.
    /// </summary>
    private static readonly Lazy<CountryTable> Embedded = new(() => Parse(
        ReadResource("countries.tsv"), ReadResource("nationalities.txt"), ReadResource("leagues.txt")));

    public static CountryTable Default => Embedded.Value;

    /// <summary>
    /// For ids that must exist: an unknown one throws, where TryGet returns false.
    /// </summary>
    public Country this[int id] => _byId.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException($"No country with id {id}.");

    public bool TryGet(int id, out Country country) => _byId.TryGetValue(id, out country);

    /// <summary>
    /// Filters the sorted list each time it is enumerated, so the leagues come out in ascending id.
    /// </summary>
    public IEnumerable<Country> WithLeague => Countries.Where(c => c.HasLeague);

    public static string ReadResource(string name)
    {
        var assembly = typeof(CountryTable).Assembly;
        // Resources are looked up by full name, with this prefix in front of the file name.
        using var stream = assembly.GetManifestResourceStream("Fieldwise.DataGen." + name)
            ?? throw new DataGenException($"Embedded table {name} is missing from {assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static CountryTable Parse(string countriesTsv, string nationalitiesText, string leaguesText)
    {
        var nationalities = Lines(nationalitiesText);
        var leagues = Lines(leaguesText);
        var natSet = new HashSet<string>(nationalities, StringComparer.Ordinal);
        var leagueSet = new HashSet<string>(leagues, StringComparer.Ordinal);
        // A set smaller than its list means that a key was repeated. Comparison is ordinal, so
        // keys differing only in case count as different.
        if (natSet.Count != nationalities.Count) throw new DataGenException("nationalities.txt lists a key twice.");
        if (leagueSet.Count != leagues.Count) throw new DataGenException("leagues.txt lists a key twice.");

        var countries = new List<Country>();
        var ids = new HashSet<int>();
        var isos = new HashSet<string>(StringComparer.Ordinal);
        var usedNationalities = new HashSet<string>(StringComparer.Ordinal);
        var usedLeagues = new HashSet<string>(StringComparer.Ordinal);
        bool header = false;
        int lineNumber = 0;
        foreach (string raw in countriesTsv.Split('\n'))
        {
            // Counts blank and comment lines as well, so that the number in an error matches the
            // line in the file.
            lineNumber++;
            // Only the carriage return is trimmed. Trailing tabs must stay, since they mark empty
            // last columns and a row needs all nine fields.
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!header)
            {
                header = true;
                if (!line.StartsWith("id\tiso\t", StringComparison.Ordinal))
                    throw new DataGenException($"countries.tsv line {lineNumber}: expected the header row.");
                continue;
            }
            string[] f = line.Split('\t');
            string Where() => $"countries.tsv line {lineNumber}";
            if (f.Length != 9) throw new DataGenException($"{Where()}: {f.Length} fields, 9 expected.");
            if (!int.TryParse(f[0], out int id) || id < 1 || id > MaxId)
                throw new DataGenException($"{Where()}: id '{f[0]}' is not a whole number from 1 to {MaxId}.");
            if (!ids.Add(id)) throw new DataGenException($"{Where()}: id {id} is used twice.");
            // The sets' Add does the check and the registration in one step: it returns false when
            // an earlier row took the value.
            if (f[1].Length == 0 || !isos.Add(f[1])) throw new DataGenException($"{Where()}: flag code '{f[1]}' is empty or used twice.");
            if (!natSet.Contains(f[3])) throw new DataGenException($"{Where()}: nationality '{f[3]}' is not a nationalities key.");
            if (!usedNationalities.Add(f[3])) throw new DataGenException($"{Where()}: nationality '{f[3]}' is used twice.");
            if (!Names.HasRegion(f[4])) throw new DataGenException($"{Where()}: unknown name region '{f[4]}'.");
            string league = f[5];
            int teams = 0, level = 0;
            // A country without a league keeps 0 for teams and level, and its two columns must be
            // empty.
            if (league.Length > 0)
            {
                if (!leagueSet.Contains(league)) throw new DataGenException($"{Where()}: league '{league}' is not a leagues key.");
                if (!usedLeagues.Add(league)) throw new DataGenException($"{Where()}: league '{league}' is used twice.");
                // The lower limit keeps the generator's division by n - 1 valid, and the upper one
                // keeps a club's rank within the two digits its id reserves.
                if (!int.TryParse(f[6], out teams) || teams < 2 || teams > 99)
                    throw new DataGenException($"{Where()}: team count '{f[6]}' is not a whole number from 2 to 99.");
                // The generator looks the level up in tables that hold exactly the keys 1 to 5.
                if (!int.TryParse(f[7], out level) || level < 1 || level > 5)
                    throw new DataGenException($"{Where()}: level '{f[7]}' is not a whole number from 1 to 5.");
            }
            else if (f[6].Length > 0 || f[7].Length > 0)
                throw new DataGenException($"{Where()}: teams and level need a league.");
            // An empty column gives an empty array. The keys share usedLeagues with the first
            // divisions, so a league belongs to one country and in one role.
            var other = f[8].Split(';', StringSplitOptions.RemoveEmptyEntries);
            foreach (string key in other)
            {
                if (!leagueSet.Contains(key)) throw new DataGenException($"{Where()}: other league '{key}' is not a leagues key.");
                if (!usedLeagues.Add(key)) throw new DataGenException($"{Where()}: league '{key}' is used twice.");
            }
            countries.Add(new Country(id, f[1], f[2], f[3], f[4], league, teams, level, other));
        }
        if (!header) throw new DataGenException("countries.tsv has no header row.");
        // Order by id, not by file position, so moving rows around in the file does not change
        // what is generated from them.
        countries.Sort((a, b) => a.Id.CompareTo(b.Id));
        return new CountryTable(countries, nationalities, leagues);
    }

    /// <summary>
    /// Blank lines are dropped, but there is no comment syntax here: a line starting with # would
    /// become a key.
    /// </summary>
    private static List<string> Lines(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
}
