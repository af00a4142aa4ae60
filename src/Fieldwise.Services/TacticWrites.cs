namespace Fieldwise.Services;

/// <summary>
/// The one write that saves a user tactic and the one that deletes it, each made from the top of the
/// tree so that every copy and the own-tactic count change together or not at all.
/// </summary>
public static class TacticWrites
{
    /// <summary>
    /// The copies under all/, public/ or private/ and the user's own tactics, each from <paramref name="map"/>
    /// (keys may start with "/"), with the count and the limit beside them.
    /// </summary>
    public static Dictionary<string, object> Save(string uid, string key, IReadOnlyDictionary<string, object> map, bool isPublic, int count, int limit)
    {
        string own = $"{AccessRules.Users}/{uid}/myTactics";
        var write = new Dictionary<string, object>
        {
            [own + "/addedTacticsCount"] = count,
            [own + "/addableTacticsLimit"] = limit,
        };
        foreach (string at in new[] { $"{AccessRules.UserTactics}/all/{key}", $"{AccessRules.UserTactics}/{Shared(isPublic)}/{key}", $"{own}/tactics/{key}" })
            foreach (var (k, v) in map)
                write[at + "/" + k.TrimStart('/')] = v;
        return write;
    }

    /// <summary>The shared copy and the own copy removed, with the count lowered; the copy under all/ stays.</summary>
    public static Dictionary<string, object> Delete(string uid, string key, bool isPublic, int count)
    {
        string own = $"{AccessRules.Users}/{uid}/myTactics";
        return new Dictionary<string, object>
        {
            [$"{AccessRules.UserTactics}/{Shared(isPublic)}/{key}"] = null,
            [$"{own}/tactics/{key}"] = null,
            [own + "/addedTacticsCount"] = count,
        };
    }

    private static string Shared(bool isPublic) => isPublic ? "public" : "private";
}
