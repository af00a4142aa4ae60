namespace Fieldwise.Services;

/// <summary>
/// Who may read and write which part of the tree. Everyone signed in reads the published roots and
/// the public user tactics; a user reads and writes their own record, their own votes, the user
/// tactics they own and the user names they hold. Nobody signed out reads or writes anything.
/// </summary>
public static class AccessRules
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

    /// <summary>
    /// Checks a write of <paramref name="targets"/> (each node path with every leaf it will hold; no
    /// leaves removes it) by <paramref name="uid"/> and runs <paramref name="apply"/> between the checks
    /// made on the tree as it was and those made on the tree as the write leaves it. Call it inside the
    /// write's transaction. Returns null when the write stands, else the refusal's message (code
    /// <see cref="TreeErrorCodes.PermissionDenied"/>): the caller then rolls the transaction back.
    /// </summary>
    public static string CheckWrite(ITreeReader tree, string uid, IReadOnlyList<(string Path, List<Leaf> Leaves)> targets, Action apply)
    {
        if (uid == null) return "Permission denied: nobody is signed in.";
        var pending = new PendingChecks();
        foreach (var (path, leaves) in targets)
            if (!Allowed(tree, uid, path, leaves, pending))
                return $"Permission denied: this account may not write \"{path}\"; nothing was written.";
        apply();
        foreach (var node in pending.OwnedAfter)
            if (tree.Exists(node) && !Equals(tree.ReadLeaf(node + "/tacticInfos/ownerId"), uid))
                return $"Permission denied: \"{node}\" would not be this account's own; nothing was written.";
        return null;
    }

    /// <summary>What must still hold once a permitted write is applied: the user tactic nodes that must stay theirs.</summary>
    private sealed class PendingChecks
    {
        public readonly List<string> OwnedAfter = new();
    }

    private static bool Allowed(ITreeReader store, string uid, string path, List<Leaf> leaves, PendingChecks pending)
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
