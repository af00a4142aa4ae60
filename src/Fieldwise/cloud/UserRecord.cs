using Fieldwise.Services;

/// <summary>
/// The signed-in user's record as read, parsed where the read is made so the frame loop only
/// copies fields. Parsed group by group: a bad key keeps the groups before it and the problem,
/// and filling the user stops there as it would have parsing in place.
/// </summary>
public sealed class UserRecord
{
    public bool Exists { get; private init; }

    // The groups in the order they are filled; null where parsing stopped before them.
    private (string email, string fullName, string username, int birthYear, int privacy, int eula)? account;
    // These three are each written as soon as they parse.
    private long? signUpTimestamp;
    private bool? isActive;
    private int? loginCount;
    private (int limit, int count)? myTactics;
    private (List<string> liked, List<string> disliked)? votes;
    private (List<string> players, int count, int limit)? players;
    private StoredKeyException problem;

    /// <summary>Parses a record; never throws (a bad key is kept for <see cref="FillUser"/>).</summary>
    public static UserRecord Read(ITreeSnapshot r)
    {
        var u = new UserRecord { Exists = r.Exists };
        try
        {
            u.account = (Stored.RequiredText(r, "accountInfos/email"), Stored.RequiredText(r, "accountInfos/fullName"),
                Stored.OptionalText(r, "accountInfos/username", "None"), Stored.RequiredInt(r, "accountInfos/birthYear"),
                Stored.RequiredInt(r, "accountInfos/acceptedPrivacyPolicyVersion"), Stored.RequiredInt(r, "accountInfos/acceptedEulaVersion"));
            u.signUpTimestamp = Stored.RequiredLong(r, "signUpInfos/signUpTimestamp");
            u.isActive = Stored.RequiredBool(r, "accountStatus/isActive");
            u.loginCount = Stored.RequiredInt(r, "loginInfos/loginCount");
            int limit = 1, count = 0;
            if (r.HasChild("myTactics"))
            {
                limit = Stored.OptionalInt(r, "myTactics/addableTacticsLimit", limit);
                count = Stored.OptionalInt(r, "myTactics/addedTacticsCount", count);
            }
            u.myTactics = (limit, count);
            var liked = new List<string>();
            var disliked = new List<string>();
            if (r.HasChild("tactics"))
            {
                liked = Stored.ChildKeys(r, "tactics/likedTactics");
                disliked = Stored.ChildKeys(r, "tactics/dislikedTactics");
            }
            u.votes = (liked, disliked);
            u.players = (Stored.ListValues(r, "savedPlayersStatus/savedPlayersList"), Stored.RequiredInt(r, "savedPlayersStatus/savedPlayersCount"),
                Stored.RequiredInt(r, "savedPlayersStatus/savedPlayersLimit"));
        }
        catch (StoredKeyException e)
        {
            u.problem = e;
        }
        return u;
    }

    /// <summary>Fills the user's fields from the record; throws the record's bad key where it was found.</summary>
    public void FillUser(UserManager u)
    {
        if (account is not { } a) throw problem;
        (u.email, u.fullName, u.username, u.birthYear, u.acceptedPrivacyPolicyVersion, u.acceptedEulaVersion) = a;
        u.signUpTimestamp = signUpTimestamp ?? throw problem;
        u.isActive = isActive ?? throw problem;
        u.loginCount = loginCount ?? throw problem;
        if (myTactics is not { } t) throw problem;
        (u.savableTacticsLimit, u.savedTacticsCount) = t;
        if (votes is not { } v) throw problem;
        (u.likedTactics, u.dislikedTactics) = v;
        if (players is not { } p) throw problem;
        (u.likedPlayers, u.likedPlayersCount, u.likeablePlayersLimit) = p;
    }
}
