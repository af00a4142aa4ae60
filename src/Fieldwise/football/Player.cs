/// <summary>One footballer of the local database.</summary>
public class Player
{
    public static readonly OrderedDictionary<string, Player> playerList = new OrderedDictionary<string, Player>(StringComparer.Ordinal);

    public string shortName;
    public string fullName;
    public string nationalityName;
    public string leagueName;
    public string team;
    public float value;
    public string estimatedValue;

    // A wide search holds tens of thousands of records, so a record is kept small. The whole
    // numbers sit in bytes: the database's own ranges (ages to 60, qualities to 99, ids to 250)
    // fit. The id, a decimal number in the database, is kept as its number and written out when
    // asked for. A record with any number beyond a byte, or an id that is not such a number, keeps
    // them as given, in an object of its own.
    private readonly byte _age, _position, _specificPosition, _qualityMain, _qualityAttack, _qualityDefence,
        _nationalityId, _leagueId;
    private readonly int _idNumber;
    private readonly Unusual _unusual;

    private sealed class Unusual
    {
        public int[] Numbers;
        public bool KeepsId;
        public string Id;
    }

    public int age => _unusual?.Numbers?[0] ?? _age;
    public int position => _unusual?.Numbers?[1] ?? _position;
    public int specificPosition => _unusual?.Numbers?[2] ?? _specificPosition;
    public int qualityMain => _unusual?.Numbers?[3] ?? _qualityMain;
    public int qualityAttack => _unusual?.Numbers?[4] ?? _qualityAttack;
    public int qualityDefence => _unusual?.Numbers?[5] ?? _qualityDefence;
    public int nationalityId => _unusual?.Numbers?[6] ?? _nationalityId;
    public int leagueId => _unusual?.Numbers?[7] ?? _leagueId;

    /// <summary>The database's id of the player, exactly as stored (a new string for a numeric one).</summary>
    public string id => _unusual is { KeepsId: true } u ? u.Id : _idNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether this is the player with that id; makes no string.</summary>
    public bool HasId(string text)
    {
        if (text == null) return false;
        if (_unusual is { KeepsId: true } u) return u.Id == text;
        return PlayerId.AsNumber(text.AsSpan(), out int n) && n == _idNumber;
    }

    public Player(string id, string shortName, string fullName, int age, int position, int specificPosition,
        int qualityMain, int qualityAttack, int qualityDefence, int nationalityId, string nationalityName,
        int leagueId, string leagueName, string team, float value, string estimatedValue)
        : this(PlayerId.Of(id), shortName, fullName, age, position, specificPosition, qualityMain, qualityAttack,
            qualityDefence, nationalityId, nationalityName, leagueId, leagueName, team, value, estimatedValue)
    {
    }

    internal Player(PlayerId id, string shortName, string fullName, int age, int position, int specificPosition,
        int qualityMain, int qualityAttack, int qualityDefence, int nationalityId, string nationalityName,
        int leagueId, string leagueName, string team, float value, string estimatedValue)
    {
        this.shortName = shortName;
        this.fullName = fullName;
        this.nationalityName = nationalityName;
        this.leagueName = leagueName;
        this.team = team;
        this.value = value;
        this.estimatedValue = estimatedValue;
        if (id.IsNumber) _idNumber = id.Number;
        else _unusual = new Unusual { KeepsId = true, Id = id.Text };
        if (((uint)age | (uint)position | (uint)specificPosition | (uint)qualityMain | (uint)qualityAttack
             | (uint)qualityDefence | (uint)nationalityId | (uint)leagueId) > byte.MaxValue)
        {
            _unusual ??= new Unusual();
            _unusual.Numbers = new[] { age, position, specificPosition, qualityMain, qualityAttack, qualityDefence, nationalityId, leagueId };
            return;
        }
        _age = (byte)age;
        _position = (byte)position;
        _specificPosition = (byte)specificPosition;
        _qualityMain = (byte)qualityMain;
        _qualityAttack = (byte)qualityAttack;
        _qualityDefence = (byte)qualityDefence;
        _nationalityId = (byte)nationalityId;
        _leagueId = (byte)leagueId;
    }
}

/// <summary>
/// A player's id as a record keeps it: its number, when writing that number out gives the very same
/// text (digits only, no leading zero but "0" itself, within an int), else its text.
/// </summary>
internal readonly struct PlayerId
{
    public readonly bool IsNumber;
    public readonly int Number;
    public readonly string Text;

    private PlayerId(int number) { IsNumber = true; Number = number; Text = null; }
    private PlayerId(string text) { IsNumber = false; Number = 0; Text = text; }

    public static PlayerId Of(string text) => text != null && AsNumber(text.AsSpan(), out int n) ? new PlayerId(n) : new PlayerId(text);

    /// <summary>From the database's UTF-8 bytes: a numeric id makes no string at all.</summary>
    public static PlayerId Of(ReadOnlySpan<byte> utf8)
        => AsNumber(utf8, out int n) ? new PlayerId(n) : new PlayerId(System.Text.Encoding.UTF8.GetString(utf8));

    public static bool AsNumber<T>(ReadOnlySpan<T> text, out int n) where T : unmanaged, System.Numerics.IBinaryInteger<T>
    {
        n = 0;
        if (text.Length == 0 || text.Length > 10 || (int.CreateTruncating(text[0]) == '0' && text.Length > 1)) return false;
        long v = 0;
        foreach (T c in text)
        {
            int d = int.CreateTruncating(c) - '0';
            if ((uint)d > 9) return false;
            v = v * 10 + d;
        }
        if (v > int.MaxValue) return false;
        n = (int)v;
        return true;
    }
}
