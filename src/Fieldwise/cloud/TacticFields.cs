using System.Globalization;
using Fieldwise.Services;

/// <summary>
/// The stored keys of one tactic node that a load reads, taken from the node's leaves as they
/// come. One set serves every node of a load, so a node costs no lookup table of its own.
/// </summary>
internal sealed class TacticFields(SharedTexts texts = null, TacticTexts packed = null)
{
    public const int Id = 0, Formation = 1, Tactic = 2, Lines = 3, Marking = 4, OffsideTrap = 5, PressingStyleTempo = 6,
        AgainstWhom = 7, Owner = 8, UploadDate = 9, IsAccessible = 10;
    public const int InfoId = 0, OwnerId = 1, OwnerUsername = 2, InfoUploadDate = 3, TacticName = 4, TacticDescription = 5, IsPublic = 6;

    private static readonly string[] Names =
        { "id", "formation", "tactic", "lines", "marking", "offsideTrap", "pressingStyleTempo", "againstWhom", "owner", "uploadDate", "isAccessible" };
    private static readonly string[] InfoNames = { "id", "ownerId", "ownerUsername", "uploadDate", "tacticName", "tacticDescription", "isPublic" };

    // A key that holds children where a value belongs reads as missing, as it does from a snapshot.
    private static readonly object Branch = new object();
    // A text under tacticInfos taken as chars: they lie in the node's char buffer until read.
    private static readonly object Chars = new object();

    private readonly object[] top = new object[Names.Length];
    private readonly object[] info = new object[InfoNames.Length];
    private List<string> likes, dislikes;
    private char[] chars = new char[256];
    private int charsUsed;
    private readonly int[] charsAt = new int[InfoNames.Length], charsLength = new int[InfoNames.Length];

    /// <summary>Forgets the node read before.</summary>
    public void Clear()
    {
        Array.Clear(top);
        Array.Clear(info);
        likes = dislikes = null;
        charsUsed = 0;
    }

    /// <summary>
    /// Whether the text at <paramref name="path"/> (below the node) is one a load may hand over as
    /// chars: the texts under tacticInfos, which a record packs, matches against the node's key
    /// or against the load's shared texts, so none needs a string of its own first.
    /// </summary>
    public static bool TakesChars(ReadOnlySpan<char> path)
    {
        const string Infos = "tacticInfos/";
        if (!path.StartsWith(Infos)) return false;
        int slot = InfoSlot(path[Infos.Length..]);
        return slot >= 0 && slot != IsPublic;
    }

    /// <summary>A text leaf <see cref="TakesChars"/> said yes to, by its chars (valid only during the call).</summary>
    public void TextLeaf(ReadOnlySpan<char> path, ReadOnlySpan<char> text)
    {
        int slot = InfoSlot(path["tacticInfos/".Length..]);
        if (charsUsed + text.Length > chars.Length) Array.Resize(ref chars, Math.Max(chars.Length * 2, charsUsed + text.Length));
        text.CopyTo(chars.AsSpan(charsUsed));
        charsAt[slot] = charsUsed;
        charsLength[slot] = text.Length;
        charsUsed += text.Length;
        Put(info, slot, Chars);
    }

    /// <summary>One leaf of the node, by its path below the node.</summary>
    public void Leaf(ReadOnlySpan<char> path, object value)
    {
        int slash = path.IndexOf('/');
        ReadOnlySpan<char> head = slash < 0 ? path : path[..slash];
        ReadOnlySpan<char> rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
        switch (head)
        {
            case "likes":
                if (slash >= 0) AddVoter(ref likes, rest);
                return;
            case "dislikes":
                if (slash >= 0) AddVoter(ref dislikes, rest);
                return;
            case "tacticInfos":
                if (slash < 0) return;
                int sub = rest.IndexOf('/');
                Put(info, InfoSlot(sub < 0 ? rest : rest[..sub]), sub < 0 ? value : Branch);
                return;
            default:
                Put(top, Slot(head), slash < 0 ? value : Branch);
                return;
        }
    }

    private static int Slot(ReadOnlySpan<char> key) => key switch
    {
        "id" => Id, "formation" => Formation, "tactic" => Tactic, "lines" => Lines, "marking" => Marking, "offsideTrap" => OffsideTrap,
        "pressingStyleTempo" => PressingStyleTempo, "againstWhom" => AgainstWhom, "owner" => Owner, "uploadDate" => UploadDate,
        "isAccessible" => IsAccessible, _ => -1,
    };

    private static int InfoSlot(ReadOnlySpan<char> key) => key switch
    {
        "id" => InfoId, "ownerId" => OwnerId, "ownerUsername" => OwnerUsername, "uploadDate" => InfoUploadDate,
        "tacticName" => TacticName, "tacticDescription" => TacticDescription, "isPublic" => IsPublic, _ => -1,
    };

    private static void Put(object[] slots, int slot, object value)
    {
        if (slot < 0) return;
        // A value and children under one key: the children win, as a snapshot reads it.
        slots[slot] = slots[slot] == null ? value : Branch;
    }

    private void AddVoter(ref List<string> voters, ReadOnlySpan<char> rest)
    {
        int slash = rest.IndexOf('/');
        ReadOnlySpan<char> voter = slash < 0 ? rest : rest[..slash];
        voters ??= new List<string>();
        // A voter's record has several leaves in a row: the voter counts once.
        if (voters.Count > 0 && voter.SequenceEqual(voters[^1])) return;
        // The same voters vote on many tactics: each name is one string for the whole load.
        voters.Add(texts != null ? texts.Get(voter) : new string(voter));
    }

    /// <summary>A required key's text form (numbers in invariant decimal, flags True or False); absent makes the node unreadable.</summary>
    public string Text(int slot) => TextOf(top[slot]) ?? throw new StoredKeyException(Names[slot], "is missing");

    /// <summary>The same, as the load's one string for this text (for texts many tactics repeat).</summary>
    public string SharedText(int slot) => Shared(Text(slot));

    /// <summary>A required whole number: a stored number as it is, a text as <see cref="Stored.ParseInt"/> reads it.</summary>
    public int Int(int slot)
        => top[slot] is long n && n >= int.MinValue && n <= int.MaxValue ? (int)n : Stored.ParseInt(Text(slot), Names[slot]);

    /// <summary>A required flag: a stored boolean as it is, a text as <see cref="Stored.ParseBool"/> reads it.</summary>
    public bool Bool(int slot) => top[slot] is bool b ? b : Stored.ParseBool(Text(slot), Names[slot]);

    /// <summary>The same under tacticInfos.</summary>
    public bool InfoBool(int slot) => info[slot] is bool b ? b : Stored.ParseBool(InfoText(slot), "tacticInfos/" + InfoNames[slot]);

    /// <summary>The same for a key under tacticInfos.</summary>
    public string InfoText(int slot) => ReferenceEquals(info[slot], Chars) ? new string(InfoChars(slot)) : InfoValueText(slot);

    /// <summary>The same as chars, valid until the next node: what a record packs or matches needs no string.</summary>
    public ReadOnlySpan<char> InfoChars(int slot)
        => ReferenceEquals(info[slot], Chars) ? chars.AsSpan(charsAt[slot], charsLength[slot]) : InfoValueText(slot).AsSpan();

    /// <summary>The same under tacticInfos, as the load's one string for this text.</summary>
    public string SharedInfoText(int slot)
        => texts != null && ReferenceEquals(info[slot], Chars) ? texts.Get(InfoChars(slot)) : Shared(InfoText(slot));

    private string InfoValueText(int slot) => TextOf(info[slot]) ?? throw new StoredKeyException("tacticInfos/" + InfoNames[slot], "is missing");

    private string Shared(string text) => texts != null ? texts.Get(text) : text;

    private static string TextOf(object value) => value switch
    {
        string s => s,
        long n => n.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => null,
    };

    /// <summary>The voters' keys under "likes" in the store's order; none when there are none.</summary>
    public List<string> Likes() => Voters(likes);

    public List<string> Dislikes() => Voters(dislikes);

    /// <summary>The same as an array, or null when there are none: a record makes its list when it is asked for.</summary>
    public string[] LikesIfAny() => likes == null ? null : Voters(likes).ToArray();

    public string[] DislikesIfAny() => dislikes == null ? null : Voters(dislikes).ToArray();

    /// <summary>Where the load packs its tactics' names and descriptions (none for a single node).</summary>
    public TacticTexts Packed => packed;

    private static List<string> Voters(List<string> voters)
    {
        if (voters == null) return new List<string>();
        TreeLeaves.OrderKeys(voters, k => k);
        return voters;
    }

    /// <summary>The fields of one node of a snapshot.</summary>
    public static TacticFields Of(ITreeSnapshot node) => TreeLeaves.Build(node, new NodeLeaves(new TacticFields()));

    private sealed class NodeLeaves(TacticFields fields) : ITreeLeafBuilder<TacticFields>
    {
        public void Leaf(ReadOnlySpan<char> path, object value)
        {
            if (path.Length > 0) fields.Leaf(path, value);
        }

        public TacticFields Finish() => fields;
    }
}
