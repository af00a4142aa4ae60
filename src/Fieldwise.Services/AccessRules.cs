namespace Fieldwise.Services;

/// <summary>
/// Who may read and write which part of the tree. Everyone signed in reads the published roots and
/// the public user tactics; a user reads and writes their own record, their own votes, the user
/// tactics they own and the user names they hold. Nobody signed out reads or writes anything.
/// </summary>
internal static class AccessRules
{
    public const string Users = "Users", Tactics = "Tactics", UserTactics = "User Tactics", Usernames = "Usernames";
    private static readonly HashSet<string> Published = ["App", "Tactics", "BattleLeague", "Scout"];
    private static readonly HashSet<string> Buckets = ["all", "public", "private"];

    public static bool CanRead(string uid, string path)
    {
        if (uid == null || path.Length == 0) return false;
        var s = TreePath.Split(path);
        if (Published.Contains(s[0])) return true;
        if (s[0] == UserTactics) return s.Length >= 2 && s[1] == "public";
        if (s[0] == Users) return s.Length >= 2 && s[1] == uid;
        return false;
    }

    /// <summary>What must still hold once a permitted write is applied: the user tactic nodes that must stay theirs.</summary>
    public sealed class PendingChecks
    {
        public readonly List<string> OwnedAfter = new();
    }

    /// <summary>
    /// Checks a write of <paramref name="targets"/> (each path with the leaves it will hold) before it
    /// is applied, inside the write's transaction. Null: refused.
    /// </summary>
    public static PendingChecks Before(TreeStore store, string uid, IReadOnlyList<(string Path, List<Leaf> Leaves)> targets, out string refused)
    {
        refused = null;
        if (uid == null) return null;
        var pending = new PendingChecks();
        foreach (var (path, leaves) in targets)
            if (!Allowed(store, uid, path, leaves, pending)) { refused = path; return null; }
        return pending;
    }

    /// <summary>Checks, after the write was applied in its transaction, that every user tactic it touched is still the user's.</summary>
    public static bool After(TreeStore store, string uid, PendingChecks pending, out string refused)
    {
        refused = null;
        foreach (var node in pending.OwnedAfter)
            if (store.Exists(node) && !Equals(store.ReadLeaf(node + "/tacticInfos/ownerId"), uid)) { refused = node; return false; }
        return true;
    }

    private static bool Allowed(TreeStore store, string uid, string path, List<Leaf> leaves, PendingChecks pending)
    {
        if (path.Length == 0) return false;
        var s = TreePath.Split(path);
        switch (s[0])
        {
            case Users:
                return s.Length >= 2 && s[1] == uid;
            case Tactics:
                // A vote of one's own on a tactic that the operators published.
                return s.Length >= 4 && (s[2] == "likes" || s[2] == "dislikes") && s[3] == uid
                    && store.Exists(Tactics + "/" + s[1]);
            case Usernames:
            {
                // Claimed once, holds the claimant's id, never released.
                if (s.Length != 2) return false;
                if (leaves.Count != 1 || leaves[0].Path != path || !Equals(leaves[0].Value, uid)) return false;
                if (!store.Exists(path)) return true;
                return Equals(store.ReadLeaf(path), uid);
            }
            case UserTactics:
            {
                if (s.Length < 3 || !Buckets.Contains(s[1])) return false;
                string node = $"{UserTactics}/{s[1]}/{s[2]}";
                bool exists = store.Exists(node);
                bool ownedBefore = !exists || Equals(store.ReadLeaf(node + "/tacticInfos/ownerId"), uid);
                if (ownedBefore) { pending.OwnedAfter.Add(node); return true; }
                // Anyone's vote on a public tactic, keyed by a user name that they hold.
                bool vote = s[1] == "public" && s.Length >= 5 && (s[3] == "likes" || s[3] == "dislikes");
                return vote && exists && Equals(store.ReadLeaf(Usernames + "/" + s[4]), uid);
            }
            default:
                return false;
        }
    }
}
