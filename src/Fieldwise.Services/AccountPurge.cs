namespace Fieldwise.Services;

/// <summary>
/// Removes what a deleted account left in the tree: its record, its user name, its tactics in every
/// list and its votes, so a deletion takes the account's data for good.
/// </summary>
internal static class AccountPurge
{
    /// <summary>Purges one account's data; inside the caller's transaction.</summary>
    public static void Purge(TreeStore store, string uid)
    {
        var names = store.ReadChildren(AccessRules.Usernames).Where(c => Equals(c.Value, uid)).Select(c => c.Key).ToHashSet();
        var targets = new List<(string Path, List<Leaf> Leaves)> { ($"{AccessRules.Users}/{uid}", []) };
        foreach (var name in names) targets.Add(($"{AccessRules.Usernames}/{name}", []));
        foreach (var (tactic, _) in store.ReadChildren(AccessRules.Tactics))
            foreach (var list in new[] { "likes", "dislikes" })
                targets.Add(($"{AccessRules.Tactics}/{tactic}/{list}/{uid}", []));
        foreach (var bucket in new[] { "all", "public", "private" })
        {
            string root = $"{AccessRules.UserTactics}/{bucket}";
            foreach (var (key, _) in store.ReadChildren(root))
            {
                string node = $"{root}/{key}";
                if (Equals(store.ReadLeaf(node + "/tacticInfos/ownerId"), uid)) { targets.Add((node, [])); continue; }
                if (bucket != "public") continue;
                foreach (var name in names)
                    foreach (var list in new[] { "likes", "dislikes" })
                        targets.Add(($"{node}/{list}/{name}", []));
            }
        }
        store.Replace(targets);
    }

    /// <summary>Purges every record marked for deletion whose account is gone (deleted by a version that kept them).</summary>
    public static void PurgeMarked(TreeStore store)
    {
        var gone = new List<string>();
        foreach (var (uid, _) in store.ReadChildren(AccessRules.Users))
        {
            if (!Equals(store.ReadLeaf($"{AccessRules.Users}/{uid}/accountStatus/isActive"), false)) continue;
            var c = store.Command("SELECT 1 FROM accounts WHERE uid = $a", 1);
            c.Parameters[0].Value = uid;
            if (c.ExecuteScalar() == null) gone.Add(uid);
        }
        if (gone.Count == 0) return;
        store.Begin();
        try
        {
            foreach (var uid in gone) Purge(store, uid);
            store.Commit();
        }
        catch
        {
            store.Rollback();
            throw;
        }
    }
}
