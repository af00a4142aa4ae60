using System.Text.RegularExpressions;

namespace Fieldwise.Services;

/// <summary>
/// Who may read and write which part of the tree, and what a write must leave behind. Everyone signed
/// in reads the published roots and the public user tactics; a user reads and writes their own record,
/// their own votes, the user tactics they own and the one user name they hold. Nobody signed out reads
/// or writes anything. Each write is checked twice: what each written path may be, on the tree as it
/// was, and what the touched nodes hold, on the tree as the write leaves it (kinds, lengths, owners,
/// the own-tactic limit and count), so neither a forged nor a malformed node can be stored.
/// </summary>
public static class AccessRules
{
    public const string Users = "Users", Tactics = "Tactics", UserTactics = "User Tactics", Usernames = "Usernames";
    private static readonly HashSet<string> Published = ["App", "Tactics", "BattleLeague", "Scout"];
    private static readonly HashSet<string> Buckets = ["all", "public", "private"];

    /// <summary>The longest texts the stored form takes (in characters).</summary>
    public const int NameLimit = 30, DescriptionLimit = 300, UsernameLimit = 20, ShortTextLimit = 64, TextLimit = 320;

    /// <summary>How many own tactics a record without a stored limit may hold, and how many players it may mark.</summary>
    public const int DefaultTacticsLimit = 1, DefaultPlayersLimit = 10;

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
        var w = new WriteCheck(tree, uid);
        foreach (var (path, leaves) in targets)
        {
            string why = w.Allowed(path, leaves);
            if (why != null) return $"Permission denied: this account may not write \"{path}\" ({why}); nothing was written.";
        }
        w.ReadBefore();
        apply();
        string after = w.After(targets);
        return after == null ? null : $"Permission denied: {after}; nothing was written.";
    }

    /// <summary>The state of one write's checks: what it touches, and what the tree held before it.</summary>
    private sealed class WriteCheck(ITreeReader tree, string uid)
    {
        private readonly string _record = Users + "/" + uid;
        private readonly HashSet<string> _tactics = new(StringComparer.Ordinal);   // keys of user tactics touched
        private readonly HashSet<string> _createdAll = new(StringComparer.Ordinal); // all/{key} made by this write
        private readonly List<string> _votes = new();                               // vote nodes touched
        private bool _counts, _players, _username;
        private long _tacticsLimitBefore, _playersLimitBefore;

        public string Allowed(string path, List<Leaf> leaves)
        {
            if (path.Length == 0) return "the whole tree";
            var s = TreePath.Split(path);
            switch (s[0])
            {
                case Users: return s.Length >= 2 && s[1] == uid ? Record(path, s, leaves) : "another account's record";
                case Tactics:
                    // A vote of one's own on a tactic that the operators published.
                    if (s.Length < 4 || !IsVoteList(s[2]) || s[3] != uid) return "only one's own vote on an app tactic";
                    if (!tree.Exists(Tactics + "/" + s[1])) return "no such app tactic";
                    _votes.Add(string.Join('/', s, 0, 4));
                    return null;
                case Usernames: return Claim(path, s, leaves);
                case UserTactics: return UserTactic(s, leaves);
                default: return "not a part of the tree that accounts write";
            }
        }

        private string Record(string path, string[] s, List<Leaf> leaves)
        {
            foreach (var leaf in leaves)
            {
                string why = RecordLeaf(leaf.Path.Substring(_record.Length + (leaf.Path.Length > _record.Length ? 1 : 0)), leaf);
                if (why != null) return why;
            }
            string rel = s.Length == 2 ? "" : path.Substring(_record.Length + 1);
            if (Overlaps(rel, "myTactics/tactics") || Overlaps(rel, "myTactics/addedTacticsCount") || Overlaps(rel, "myTactics/addableTacticsLimit"))
            {
                _counts = true;
                if (s.Length >= 5 && s[2] == "myTactics" && s[3] == "tactics") _tactics.Add(s[4]);
                else foreach (var own in tree.ReadChildren(_record + "/myTactics/tactics")) _tactics.Add(own.Key);
            }
            if (Overlaps(rel, "savedPlayersStatus")) _players = true;
            if (Overlaps(rel, "accountInfos/username")) _username = true;
            return null;
        }

        private static bool Overlaps(string rel, string node) => rel.Length == 0 || TreePath.Overlaps(rel, node);

        /// <summary>The kind and length of a leaf of the record whose place the stored form names.</summary>
        private static string RecordLeaf(string rel, Leaf leaf)
        {
            var s = TreePath.Split(rel);
            if (s.Length < 2) return null;
            string key = s[0] + "/" + s[1];
            if (s.Length == 2)
                switch (key)
                {
                    case "accountInfos/email": case "accountInfos/fullName": return Text(leaf, TextLimit);
                    case "accountInfos/username": return Text(leaf, UsernameLimit);
                    case "accountInfos/birthYear": case "accountInfos/acceptedPrivacyPolicyVersion": case "accountInfos/acceptedEulaVersion":
                    case "loginInfos/loginCount": case "myTactics/addableTacticsLimit": case "myTactics/addedTacticsCount":
                    case "savedPlayersStatus/savedPlayersCount": case "savedPlayersStatus/savedPlayersLimit":
                        return Int32(leaf);
                    case "accountInfos/deleteAccountTimestamp": case "loginInfos/lastLoginTimestamp": case "signUpInfos/signUpTimestamp":
                        return leaf.Kind == LeafKind.Integer ? null : "a time stamp must be a whole number";
                    case "accountStatus/isActive": return leaf.Kind == LeafKind.Boolean ? null : "a flag must be true or false";
                    case "accountInfos/deleteAccountTime": case "loginInfos/lastLoginTime": return Text(leaf, ShortTextLimit);
                }
            if (s.Length == 3 && key == "savedPlayersStatus/savedPlayersList") return Text(leaf, ShortTextLimit);
            if (s.Length >= 3 && (key == "myTactics/likedTactics" || key == "myTactics/dislikedTactics"))
                return s.Length == 4 && s[3] == "ownerUsername" ? Text(leaf, UsernameLimit) : "a vote's mirror holds the owner's user name alone";
            return null;
        }

        private string Claim(string path, string[] s, List<Leaf> leaves)
        {
            // Claimed once, holds the claimant's id, never released.
            if (s.Length != 2) return "a user name holds its claimant's id alone";
            if (leaves.Count != 1 || leaves[0].Path != path || !Equals(leaves[0].Value, uid)) return "a user name holds its claimant's id alone";
            if (s[1].Length > UsernameLimit) return "the user name is too long";
            var holder = tree.ReadLeaf(path);
            if (holder != null) return Equals(holder, uid) ? null : "the user name is taken";
            // A new claim takes no name that could pass for another one: the app claims names in their
            // compatibility form, lower case, without hidden characters and of one alphabet.
            if (AccountRules.CouldPassForAnother(s[1])) return "the user name could pass for another one";
            // A name told apart from a held one only by σ and ς (one claimed before both became one form) is that name.
            string blind = AccountRules.SigmaBlind(s[1]);
            foreach (var (name, id) in tree.ReadChildren(Usernames))
            {
                if (Equals(id, uid)) return $"this account holds the user name \"{name}\" already";
                if (AccountRules.SigmaBlind(name) == blind) return "the user name is taken";
            }
            return null;
        }

        private string UserTactic(string[] s, List<Leaf> leaves)
        {
            if (s.Length < 3 || !Buckets.Contains(s[1])) return "not a tactic node";
            string node = $"{UserTactics}/{s[1]}/{s[2]}";
            bool exists = tree.Exists(node);
            if (s.Length >= 4 && IsVoteList(s[3]))
            {
                // Anyone's vote on a public tactic, keyed by the user name they hold; nobody else's.
                if (s[1] != "public" || s.Length < 5) return "votes are kept one per user name on public tactics";
                if (!exists) return "no such public tactic";
                if (!Equals(tree.ReadLeaf(Usernames + "/" + s[4]), uid)) return "a vote goes under the voter's own user name";
                _votes.Add(string.Join('/', s, 0, 5));
                return null;
            }
            if (exists && !Equals(tree.ReadLeaf(node + "/tacticInfos/ownerId"), uid)) return "another account's tactic";
            // The copy under all/ is written once, when the tactic is saved, and stays.
            if (s[1] == "all" && exists) return "a saved tactic's first copy stays as it was saved";
            if (s[1] == "all") _createdAll.Add(s[2]);
            // A public copy that exists is only removed whole: written again whole it would drop the votes others made.
            if (s[1] == "public" && exists && s.Length == 3 && leaves.Count > 0) return "a shared tactic is not written again whole";
            _tactics.Add(s[2]);
            return null;
        }

        public void ReadBefore()
        {
            if (_counts) _tacticsLimitBefore = AsLong(tree.ReadLeaf(_record + "/myTactics/addableTacticsLimit")) ?? DefaultTacticsLimit;
            if (_players) _playersLimitBefore = AsLong(tree.ReadLeaf(_record + "/savedPlayersStatus/savedPlayersLimit")) ?? DefaultPlayersLimit;
        }

        public string After(IReadOnlyList<(string Path, List<Leaf> Leaves)> targets)
        {
            foreach (var vote in _votes)
            {
                string why = Vote(vote);
                if (why != null) return $"the vote \"{vote}\" {why}";
            }
            string name = _tactics.Count > 0 || _username ? OwnName() : null;
            if (_username)
            {
                var held = tree.ReadLeaf(_record + "/accountInfos/username");
                if (held != null && !Equals(tree.ReadLeaf(Usernames + "/" + held), uid))
                    return "the record's user name must be the one this account claimed";
            }
            foreach (var key in _tactics)
            {
                string why = Copies(key, name, targets);
                if (why != null) return $"the tactic \"{key}\" {why}";
            }
            if (_counts)
            {
                long limit = AsLong(tree.ReadLeaf(_record + "/myTactics/addableTacticsLimit")) ?? DefaultTacticsLimit;
                if (limit > _tacticsLimitBefore) return "an account cannot raise its own tactics limit";
                int held = tree.ReadChildren(_record + "/myTactics/tactics").Count;
                if (held > limit && _tactics.Any(k => tree.Exists(_record + "/myTactics/tactics/" + k)))
                    return $"this account may hold {limit} own tactic(s)";
                long count = AsLong(tree.ReadLeaf(_record + "/myTactics/addedTacticsCount")) ?? 0;
                if (count != held) return $"the saved count must be the number of own tactics ({held})";
            }
            if (_players)
            {
                long limit = AsLong(tree.ReadLeaf(_record + "/savedPlayersStatus/savedPlayersLimit")) ?? DefaultPlayersLimit;
                if (limit > _playersLimitBefore) return "an account cannot raise its own players limit";
                int listed = tree.ReadChildren(_record + "/savedPlayersStatus/savedPlayersList").Count;
                long count = AsLong(tree.ReadLeaf(_record + "/savedPlayersStatus/savedPlayersCount")) ?? 0;
                if (listed > limit) return $"this account may mark {limit} player(s)";
                if (count != listed && tree.Exists(_record + "/savedPlayersStatus/savedPlayersCount"))
                    return $"the marked count must be the number of marked players ({listed})";
            }
            return null;
        }

        /// <summary>The user name the writer's tactics carry: the one its record holds, "None" before one is claimed.</summary>
        private string OwnName() => tree.ReadLeaf(_record + "/accountInfos/username") as string ?? "None";

        /// <summary>Every copy of one of the writer's tactics as the write leaves them.</summary>
        private string Copies(string key, string name, IReadOnlyList<(string Path, List<Leaf> Leaves)> targets)
        {
            string own = _record + "/myTactics/tactics/" + key;
            bool ownExists = false, sharedExists = false;
            foreach (var where in new[] { "all", "public", "private", null })
            {
                string node = where == null ? own : $"{UserTactics}/{where}/{key}";
                if (!tree.Exists(node)) continue;
                // Copies this write left alone stay as they were saved (under the name held then).
                if (targets.Any(t => TreePath.Overlaps(t.Path, node)))
                {
                    string why = TacticNode(node, key, name, where);
                    if (why != null) return why;
                }
                if (where == null) ownExists = true;
                else if (where != "all") sharedExists = true;
            }
            if (sharedExists && !ownExists) return "is shared without the owner's own copy, which the limit counts";
            if (_createdAll.Contains(key) && !ownExists) return "is saved without the owner's own copy, which the limit counts";
            if (ownExists && !tree.Exists($"{UserTactics}/all/{key}")) return "has no first copy under all";
            if (tree.Exists($"{UserTactics}/public/{key}") && tree.Exists($"{UserTactics}/private/{key}")) return "is both public and private";
            return null;
        }

        private static readonly Regex Lines = new("^[0-2]{3}$"), PressingStyleTempo = new("^[0-9]{1,3}-[0-9]{1,3}-[0-9]{1,3}$"), AgainstWhom = new("^[01]{6}$");

        /// <summary>One stored copy of a user tactic: every key of the stored form, of its kind, and nothing else.</summary>
        private string TacticNode(string node, string key, string name, string where)
        {
            var top = tree.ReadChildren(node);
            var info = tree.ReadChildren(node + "/tacticInfos");
            string why = info.Count == 0 ? "lacks \"tacticInfos\"" : null;
            why ??= Keys(top, ["formation", "tactic", "lines", "marking", "offsideTrap", "pressingStyleTempo", "againstWhom"],
                where == "public" ? ["tacticInfos", "likes", "dislikes"] : ["tacticInfos"]);
            why ??= Keys(info, ["id", "tacticName", "tacticDescription", "ownerId", "ownerUsername", "uploadDate", "isPublic"], []);
            if (why != null) return $"at \"{node}\" {why}";
            var v = top.Concat(info.Select(c => new KeyValuePair<string, object>("tacticInfos/" + c.Key, c.Value)))
                .ToDictionary(c => c.Key, c => c.Value, StringComparer.Ordinal);
            string bad =
                !Equals(v["tacticInfos/id"], key) ? "tacticInfos/id" :
                !TextWithin(v["tacticInfos/tacticName"], NameLimit) ? "tacticInfos/tacticName" :
                !TextWithin(v["tacticInfos/tacticDescription"], DescriptionLimit) ? "tacticInfos/tacticDescription" :
                !TextWithin(v["tacticInfos/uploadDate"], ShortTextLimit) ? "tacticInfos/uploadDate" :
                v["tacticInfos/isPublic"] is not bool isPublic || (where == "public" && !isPublic) || (where == "private" && isPublic) ? "tacticInfos/isPublic" :
                !TextWithin(v["formation"], ShortTextLimit) ? "formation" :
                !IsInt32(v["tactic"]) ? "tactic" :
                !(v["lines"] is string l && Lines.IsMatch(l)) ? "lines" :
                !IsInt32(v["marking"]) ? "marking" :
                v["offsideTrap"] is not bool ? "offsideTrap" :
                !(v["pressingStyleTempo"] is string p && PressingStyleTempo.IsMatch(p)) ? "pressingStyleTempo" :
                !(v["againstWhom"] is string a && AgainstWhom.IsMatch(a)) ? "againstWhom" : null;
            if (bad != null) return $"holds a malformed \"{bad}\"";
            if (!Equals(v["tacticInfos/ownerId"], uid)) return "must carry its writer's own id";
            if (!Equals(v["tacticInfos/ownerUsername"], name)) return "must carry its writer's own user name";
            return null;
        }

        /// <summary>Every required key present as a leaf, the branch keys as branches, and no other key.</summary>
        private static string Keys(IReadOnlyList<KeyValuePair<string, object>> children, string[] required, string[] branches)
        {
            foreach (var (k, value) in children)
            {
                if (Array.IndexOf(branches, k) >= 0) { if (value != null) return $"\"{k}\" must not be a value"; continue; }
                if (Array.IndexOf(required, k) < 0) return $"holds the key \"{k}\", which the stored form does not have";
                if (value == null) return $"\"{k}\" must be a value";
            }
            foreach (var k in required)
                if (!children.Any(c => c.Key == k)) return $"lacks \"{k}\"";
            return null;
        }

        /// <summary>A vote as the write leaves it: absent (taken back), or a record of the vote's own keys.</summary>
        private string Vote(string node)
        {
            bool app = node.StartsWith(Tactics + "/", StringComparison.Ordinal);
            if (tree.ReadLeaf(node) != null) return "must be a record, not a value";
            // A voter likes or dislikes a tactic, never both: the like-share would count them twice.
            int list = node.LastIndexOf('/', node.LastIndexOf('/') - 1) + 1;
            string opposite = node[..list] + (node.AsSpan(list).StartsWith("likes/") ? "dislikes" : "likes") + node[node.LastIndexOf('/')..];
            if (tree.Exists(node) && tree.Exists(opposite)) return "stands beside the same voter's opposite vote; take that one back first";
            foreach (var (k, value) in tree.ReadChildren(node))
            {
                string why = (app, k) switch
                {
                    (true, "voteTime") or (true, "deviceModel") or (_, "deviceUniqueIdentifier") => TextWithin(value, ShortTextLimit) ? null : "a text is too long or not a text",
                    (true, "voteTimestamp") => value is long ? null : "its time stamp must be a whole number",
                    _ => $"holds the key \"{k}\", which a vote does not have",
                };
                if (why != null) return why;
            }
            return null;
        }

        private static bool IsVoteList(string key) => key == "likes" || key == "dislikes";
    }

    private static string Text(Leaf leaf, int limit) => TextWithin(leaf.Value, limit) ? null : $"\"{TreePath.LastKey(leaf.Path)}\" must be a text of at most {limit} characters";

    private static string Int32(Leaf leaf) => IsInt32(leaf.Value) ? null : $"\"{TreePath.LastKey(leaf.Path)}\" must be a 32-bit whole number";

    private static bool IsInt32(object v) => v is long n && n >= int.MinValue && n <= int.MaxValue;

    private static long? AsLong(object v) => v is long n ? n : null;

    /// <summary>A text of at most <paramref name="limit"/> characters, counted as code points.</summary>
    private static bool TextWithin(object v, int limit)
    {
        if (v is not string t) return false;
        int n = t.Length;
        if (n <= limit) return true;
        foreach (char c in t) if (char.IsLowSurrogate(c)) n--;
        return n <= limit;
    }
}
