using Fieldwise.Services;

namespace Fieldwise.Server.Tests;

/// <summary>A user tactic in its stored form, as the app's save writes it, for fixtures that the rules must take.</summary>
public static class StoredTactic
{
    public static Dictionary<string, object> Map(string uid, string owner, string key, bool isPublic) => new()
    {
        ["tacticInfos/id"] = key, ["tacticInfos/tacticName"] = "Press", ["tacticInfos/tacticDescription"] = "High line.",
        ["tacticInfos/ownerId"] = uid, ["tacticInfos/ownerUsername"] = owner, ["tacticInfos/uploadDate"] = "05/03/2026 Thu, 14:07:31",
        ["tacticInfos/isPublic"] = isPublic, ["againstWhom"] = "100000", ["formation"] = "4-3-3 A", ["tactic"] = 0L,
        ["lines"] = "012", ["marking"] = 1L, ["offsideTrap"] = false, ["pressingStyleTempo"] = "50-50-50",
    };

    /// <summary>The one write of a save from the top of the tree: every copy and the count.</summary>
    public static Dictionary<string, object> Save(string uid, string owner, string key, bool isPublic = true) =>
        TacticWrites.Save(uid, key, Map(uid, owner, key, isPublic), isPublic, count: 1, limit: 1);

    /// <summary>The leaves of a saved tactic, to seed a store with past the rules.</summary>
    public static (string Path, object Value)[] Leaves(string uid, string owner, string key, bool isPublic = true) =>
        Save(uid, owner, key, isPublic).Select(e => (e.Key, e.Value switch { int i => (object)(long)i, var v => v })).ToArray();
}
