/*
 * Drives one write per table row against a populated store and compares the outcome word for word
 * with the row's last column. For a row, the theory method starts its own ServiceHarness, Accounts
 * signs up three users and leaves the writer signed in, Dump takes a picture of the store, and the
 * write goes through h.Db. User ids exist only at run time, so rows carry tokens that are swapped
 * for the ids just before use. Parse and Value turn the JSON column into the dictionaries and
 * plain values that Update and Set take. When a refusal is expected, a second Dump must equal the
 * first. Rows depend on the exact starting state, so a change in Accounts or NewRecord can alter
 * the expected numbers in the messages.
 */
using System.Text.Json;
using Fieldwise.Services;
using static Fieldwise.Tests.Services.ServiceHarness;

namespace Fieldwise.Tests.Services;

/// <summary>
/// The exact decision of the access rules, with its reason, for writes that reach every rule: own and
/// other records, forged paths, user name claims, votes, public tactics, deletes, nested merges and
/// keys that sort beside the nodes the rules read. Bob holds the user name "bob" and the public tactic
/// "kb"; Alice holds "alice", a new user's record with one marked player and, where a case says so,
/// the private tactic "kp"; Carol holds nothing yet. {A}, {B} and {C} stand for their user ids.
/// </summary>
public sealed class WriteDecisionTests
{
    /// <summary>
    /// Stands for success in both directions: a completed write is turned into this text before the
    /// comparison, and a row expecting anything else also gets the unchanged-store check.
    /// </summary>
    private const string Ok = "ok";
    /// <summary>
    /// A vote with both of its time fields, which name the same moment in UTC, day before month in
    /// the text. It is spliced into rows as raw JSON, so it must stay a complete object. Under an
    /// app tactic it is accepted; under a public user tactic the same object is refused for its
    /// "voteTime" key. Agreement between the two fields is not what decides, since another row
    /// stores "x" as voteTime and passes, while a text in voteTimestamp is refused.
    /// </summary>
    private const string Vote = """{ "voteTime": "05/03/2026 Thu, 14:07:31", "voteTimestamp": 1772719651 }""";

    /// <summary>
    /// A template that is not valid JSON until TacticOf has filled it: PUBLIC stands without quotes
    /// so that it becomes a true or false literal. The replacement is case-sensitive, so the field
    /// name "isPublic" is left alone. The owner's name is fixed to "alice", which ties the template
    /// to the {A} account.
    /// </summary>
    private static readonly string Tactic = """
        { "tacticInfos": { "id": "KEY", "tacticName": "Press", "tacticDescription": "High line.", "ownerId": "{A}",
            "ownerUsername": "alice", "uploadDate": "05/03/2026 Thu, 14:07:31", "isPublic": PUBLIC },
          "againstWhom": "100000", "formation": "4-3-3 A", "tactic": 0, "lines": "012", "marking": 1,
          "offsideTrap": false, "pressingStyleTempo": "50-50-50" }
        """;

    /// <summary>
    /// Fills in the key and the flag but leaves {A} in place, so the caller must still replace it
    /// before parsing. TacticOf("kp", true) yields "id": "kp" and "isPublic": true. The key goes in
    /// first, so a key containing the capitals PUBLIC would itself be rewritten.
    /// </summary>
    private static string TacticOf(string key, bool isPublic) => Tactic.Replace("KEY", key).Replace("PUBLIC", isPublic ? "true" : "false");

    /// <summary>
    /// Serves both as Alice's starting record and as the body of two rows. Its limits are the
    /// source of the "1 own tactic(s)" and "10 player(s)" in the refusals. Merged at a user's node,
    /// it replaces each named child whole: over Alice's one marked player it leaves no list and a
    /// count of 0, which agree, so the row passes. Were the children merged deeply, the player
    /// would stay and the count of 0 would be wrong.
    /// </summary>
    private static readonly string NewRecord = """
        { "signUpInfos": { "signUpTime": "05/03/2026 Thu, 14:07:31", "signUpTimestamp": 1772719651, "signUpType": "Anonymous" },
          "accountInfos": { "email": "", "fullName": "", "birthYear": -1, "acceptedPrivacyPolicyVersion": 1, "acceptedEulaVersion": 1 },
          "accountStatus": { "isActive": true },
          "loginInfos": { "lastLoginTime": "05/03/2026 Thu, 14:07:31", "lastLoginTimestamp": 1772719651, "loginCount": 2 },
          "myTactics": { "addableTacticsLimit": 1, "addedTacticsCount": 0 },
          "savedPlayersStatus": { "savedPlayersCount": 0, "savedPlayersLimit": 10 } }
        """;

    /// <summary>
    /// Builds an object with the keys "0" to n-1, so Players(2) is {"0": "p0","1": "p1"}. It is an
    /// object and not an array because Value has no case for arrays. Players(11) is one above the
    /// limit of 10, and its row also sends a matching count of 11, so the limit alone causes the
    /// refusal.
    /// </summary>
    private static string Players(int n) =>
        "{" + string.Join(",", Enumerable.Range(0, n).Select(i => $"\"{i}\": \"p{i}\"")) + "}";

    /// <summary>
    /// Who writes (A with or without "kp", or C), where (the merge's node; "set:" before it writes one
    /// value there instead), what (JSON), and the decision: "ok" or the exact refusal.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // The own record.
        { "A", "", """{ "Users/{A}/accountInfos/email": "new@example.com" }""", Ok },
        { "A", "Users/{A}", NewRecord, Ok },
        { "C", "Users/{C}", NewRecord, Ok },
        { "A", "set:Users/{A}", """{ "accountInfos": { "email": "a@b.cd" }, "n": 1 }""", Ok },
        { "A", "set:Users/{A}", "null", Ok },
        { "K", "set:Users/{A}", "null",
            "Permission denied: the tactic \"kp\" is shared without the owner's own copy, which the limit counts; nothing was written." },
        { "A", "Users/{A}", """{ "myTactics": { "addableTacticsLimit": 2, "addedTacticsCount": 0 } }""",
            "Permission denied: an account cannot raise its own tactics limit; nothing was written." },
        { "A", "Users/{A}", """{ "myTactics": { "addableTacticsLimit": 0, "addedTacticsCount": 0 } }""", Ok },
        { "K", "Users/{A}", """{ "myTactics": { "addableTacticsLimit": 1, "addedTacticsCount": 1 } }""",
            "Permission denied: the tactic \"kp\" is shared without the owner's own copy, which the limit counts; nothing was written." },
        { "A", "", """{ "Users/{A}/myTactics/addedTacticsCount": 1 }""",
            "Permission denied: the saved count must be the number of own tactics (0); nothing was written." },
        { "K", "", """{ "Users/{A}/myTactics/addedTacticsCount": 0 }""",
            "Permission denied: the saved count must be the number of own tactics (1); nothing was written." },
        { "A", "", """{ "Users/{A}/myTactics/addedTacticsCount": "0" }""",
            "Permission denied: this account may not write \"Users/{A}/myTactics/addedTacticsCount\" (\"addedTacticsCount\" must be a 32-bit whole number); nothing was written." },
        { "A", "", """{ "Users/{A}/myTactics/tactics/k9/tacticInfos/ownerId": "{A}" }""",
            "Permission denied: the tactic \"k9\" at \"Users/{A}/myTactics/tactics/k9\" lacks \"formation\"; nothing was written." },
        { "A", "Users/{A}/savedPlayersStatus", $$"""{ "savedPlayersList": {{Players(2)}}, "savedPlayersCount": 2 }""", Ok },
        { "A", "Users/{A}/savedPlayersStatus", $$"""{ "savedPlayersList": {{Players(11)}}, "savedPlayersCount": 11 }""",
            "Permission denied: this account may mark 10 player(s); nothing was written." },
        { "A", "Users/{A}/savedPlayersStatus", """{ "savedPlayersList/1": "p9" }""",
            "Permission denied: the marked count must be the number of marked players (2); nothing was written." },
        { "A", "Users/{A}/savedPlayersStatus", """{ "savedPlayersList/1": "p9", "savedPlayersCount": 2 }""", Ok },
        { "A", "Users/{A}/savedPlayersStatus", """{ "savedPlayersList": null, "savedPlayersCount": 0 }""", Ok },
        { "A", "Users/{A}/savedPlayersStatus", """{ "savedPlayersList": null }""",
            "Permission denied: the marked count must be the number of marked players (0); nothing was written." },
        { "A", "set:Users/{A}/savedPlayersStatus", "null", Ok },
        { "C", "", """{ "Users/{C}/savedPlayersStatus/savedPlayersList/0": "p0", "Users/{C}/savedPlayersStatus/savedPlayersCount/x": null }""", Ok },
        { "A", "", """{ "Users/{A}/savedPlayersStatus/savedPlayersList/1": "p1", "Users/{A}/savedPlayersStatus/savedPlayersCount/x": null }""",
            "Permission denied: the marked count must be the number of marked players (2); nothing was written." },
        { "A", "", """{ "Users/{A}/savedPlayersStatus/savedPlayersLimit": 11 }""",
            "Permission denied: an account cannot raise its own players limit; nothing was written." },
        { "A", "", """{ "Users/{A}/savedPlayersStatus/savedPlayersLimit": 0 }""",
            "Permission denied: this account may mark 0 player(s); nothing was written." },
        { "A", "", $$"""{ "Users/{A}/savedPlayersStatus/savedPlayersList/0": "{{new string('p', 65)}}" }""",
            "Permission denied: this account may not write \"Users/{A}/savedPlayersStatus/savedPlayersList/0\" (\"0\" must be a text of at most 64 characters); nothing was written." },
        { "A", "", """{ "Users/{A}/accountStatus/isActive": 1 }""",
            "Permission denied: this account may not write \"Users/{A}/accountStatus/isActive\" (a flag must be true or false); nothing was written." },
        { "A", "", """{ "Users/{A}/accountInfos": "flat" }""", Ok },
        { "A", "", """{ "Users/{A}/accountInfos/email/inner": "x" }""", Ok },
        { "A", "Users/{A}", """{ "myTactics/addedTacticsCount": 0, "loginInfos/loginCount": 3 }""", Ok },
        { "A", "", """{ "Users/{A}/myTactics/likedTactics/kb/ownerUsername": "bob" }""", Ok },
        { "A", "", """{ "Users/{A}/myTactics/likedTactics/kb": "bob" }""",
            "Permission denied: this account may not write \"Users/{A}/myTactics/likedTactics/kb\" (a vote's mirror holds the owner's user name alone); nothing was written." },
        // Keys that sort beside the nodes the rules read ("-" comes before "/") and keys of other scripts.
        { "A", "Users/{A}", """{ "myTactics-x/addedTacticsCount": 5, "myTactics-x/tactics/k1": 1 }""", Ok },
        { "A", "Users/{A}", """{ "savedPlayersStatus-b/savedPlayersList": { "0": "p", "1": "q" }, "savedPlayersStatus-b/savedPlayersCount": 9 }""", Ok },
        { "A", "Users/{A}", """{ "savedPlayersStatus/savedPlayersList-b/0": "p" }""", Ok },
        { "A", "Users/{A}", """{ "savedPlayersStatus/savedPlayersCount-b": 4 }""", Ok },
        { "A", "Users/{A}", """{ "myTactics/addedTacticsCount-b": 4, "myTactics/tactics-b/k1": "x" }""", Ok },
        { "A", "", """{ "Users/{A}/notes/ünï cödé ☃ 😀": "x", "Users/{A}/notes/a b": "y" }""", Ok },
        { "A", "", """{ "Users/{A}/a.b": "x" }""", "The key \"a.b\" holds the character '.', which keys may not hold." },
        // Another account's record, and paths made to look like one's own.
        { "A", "", """{ "Users/{B}/accountInfos/email": "x" }""",
            "Permission denied: this account may not write \"Users/{B}/accountInfos/email\" (another account's record); nothing was written." },
        { "A", "set:Users/{B}", "null", "Permission denied: this account may not write \"Users/{B}\" (another account's record); nothing was written." },
        { "A", "set:Users", "null", "Permission denied: this account may not write \"Users\" (another account's record); nothing was written." },
        { "A", "", """{ "Users/{A}-x/a": 1 }""", "Permission denied: this account may not write \"Users/{A}-x/a\" (another account's record); nothing was written." },
        { "A", "", """{ "Users/{A}x": 1 }""", "Permission denied: this account may not write \"Users/{A}x\" (another account's record); nothing was written." },
        { "A", "", """{ "//Users//{B}/x/": 1 }""", "The path \"Users//{B}/x/\" holds an empty key." },
        { "A", "/Users", """{ "{A}/accountInfos/email": "x", "{B}/accountInfos/email": "y" }""",
            "Permission denied: this account may not write \"Users/{B}/accountInfos/email\" (another account's record); nothing was written." },
        { "A", "", """{ "Users/{A}/accountInfos/email": "x", "Users/{A}/accountInfos": "y" }""",
            "The merge write names both \"Users/{A}/accountInfos/email\" and \"Users/{A}/accountInfos\", one inside the other." },
        { "A", "set:", """{ "x": 1 }""", "Permission denied: this account may not write \"\" (the whole tree); nothing was written." },
        { "A", "", """{ "App/serverMaintenance": true }""",
            "Permission denied: this account may not write \"App/serverMaintenance\" (not a part of the tree that accounts write); nothing was written." },
        // User names.
        { "A", "", """{ "Users/{A}/accountInfos/username": "alice" }""", Ok },
        { "A", "", """{ "Users/{A}/accountInfos/username": "bob" }""",
            "Permission denied: the record's user name must be the one this account claimed; nothing was written." },
        { "C", "", """{ "Usernames/carol": "{C}", "Users/{C}/accountInfos/username": "carol" }""", Ok },
        { "C", "", """{ "Usernames/carol": "{C}", "Users/{C}/accountInfos/username": "carl" }""",
            "Permission denied: the record's user name must be the one this account claimed; nothing was written." },
        { "C", "", """{ "Usernames/😀😀😀😀😀😀😀😀😀😀": "{C}" }""", Ok },
        { "C", "", """{ "Usernames/😀😀😀😀😀😀😀😀😀😀😀": "{C}" }""",
            "Permission denied: this account may not write \"Usernames/😀😀😀😀😀😀😀😀😀😀😀\" (the user name is too long); nothing was written." },
        { "A", "", """{ "Usernames/carol": "{A}", "Users/{A}/accountInfos/username": "carol" }""",
            "Permission denied: this account may not write \"Usernames/carol\" (this account holds the user name \"alice\" already); nothing was written." },
        { "A", "", """{ "Usernames/alice": "{A}" }""", Ok },
        { "A", "", """{ "Usernames/bob": "{A}" }""", "Permission denied: this account may not write \"Usernames/bob\" (the user name is taken); nothing was written." },
        { "C", "", """{ "Usernames/carol": "{B}" }""",
            "Permission denied: this account may not write \"Usernames/carol\" (a user name holds its claimant's id alone); nothing was written." },
        { "C", "", """{ "Usernames/carol": { "x": "{C}" } }""",
            "Permission denied: this account may not write \"Usernames/carol\" (a user name holds its claimant's id alone); nothing was written." },
        { "A", "set:Usernames/alice", "null",
            "Permission denied: this account may not write \"Usernames/alice\" (a user name holds its claimant's id alone); nothing was written." },
        { "A", "set:Usernames", "null", "Permission denied: this account may not write \"Usernames\" (a user name holds its claimant's id alone); nothing was written." },
        // Votes.
        { "A", "", $$"""{ "Tactics/t1/likes/{A}": {{Vote}} }""", Ok },
        { "A", "Tactics/t1", """{ "likes/{A}/voteTime": "x", "likes/{A}/deviceModel": "m", "dislikes/{A}": null }""", Ok },
        { "A", "", """{ "Tactics/t1/likes/{A}": "x" }""", "Permission denied: the vote \"Tactics/t1/likes/{A}\" must be a record, not a value; nothing was written." },
        { "A", "", """{ "Tactics/t1/likes/{A}/evil": "x" }""",
            "Permission denied: the vote \"Tactics/t1/likes/{A}\" holds the key \"evil\", which a vote does not have; nothing was written." },
        { "A", "", """{ "Tactics/t1/likes/{A}/voteTimestamp": "5" }""",
            "Permission denied: the vote \"Tactics/t1/likes/{A}\" its time stamp must be a whole number; nothing was written." },
        { "A", "set:Tactics/t1/likes/{A}", "null", Ok },
        { "A", "", $$"""{ "Tactics/t1/likes/{B}": {{Vote}} }""",
            "Permission denied: this account may not write \"Tactics/t1/likes/{B}\" (only one's own vote on an app tactic); nothing was written." },
        { "A", "", $$"""{ "Tactics/t1-b/likes/{A}": {{Vote}} }""",
            "Permission denied: this account may not write \"Tactics/t1-b/likes/{A}\" (no such app tactic); nothing was written." },
        { "A", "", """{ "User Tactics/public/kb/likes/alice": { "deviceUniqueIdentifier": "hashed" } }""", Ok },
        { "A", "", $$"""{ "User Tactics/public/kb/likes/alice": { "deviceUniqueIdentifier": "{{new string('h', 65)}}" } }""",
            "Permission denied: the vote \"User Tactics/public/kb/likes/alice\" a text is too long or not a text; nothing was written." },
        { "A", "", $$"""{ "User Tactics/public/kb/likes/alice": {{Vote}} }""",
            "Permission denied: the vote \"User Tactics/public/kb/likes/alice\" holds the key \"voteTime\", which a vote does not have; nothing was written." },
        { "A", "", """{ "User Tactics/public/kb/likes/bob": { "deviceUniqueIdentifier": "hashed" } }""",
            "Permission denied: this account may not write \"User Tactics/public/kb/likes/bob\" (a vote goes under the voter's own user name); nothing was written." },
        { "A", "set:User Tactics/public/kb/dislikes/alice", "null", Ok },
        { "A", "", """{ "User Tactics/all/kb/likes/alice": { "deviceUniqueIdentifier": "hashed" } }""",
            "Permission denied: this account may not write \"User Tactics/all/kb/likes/alice\" (votes are kept one per user name on public tactics); nothing was written." },
        { "A", "", """{ "User Tactics/public/kb-2/likes/alice": { "deviceUniqueIdentifier": "hashed" } }""",
            "Permission denied: this account may not write \"User Tactics/public/kb-2/likes/alice\" (no such public tactic); nothing was written." },
        // User tactics.
        { "A", "save:ka:public", "", Ok },
        { "A", "save:kä ü:private", "", Ok },
        { "K", "save:ka:public", "", "Permission denied: this account may hold 1 own tactic(s); nothing was written." },
        { "K", "", """{ "User Tactics/private/kp/tacticInfos/tacticName": "Renamed", "Users/{A}/myTactics/tactics/kp/tacticInfos/tacticName": "Renamed" }""", Ok },
        { "K", "User Tactics/private/kp", """{ "tacticInfos/tacticName": "Renamed", "lines": "9xx" }""",
            "Permission denied: the tactic \"kp\" holds a malformed \"lines\"; nothing was written." },
        { "K", "", $$"""{ "Users/{A}/myTactics/tactics/kp/tacticInfos/tacticName": "{{new string('n', 31)}}" }""",
            "Permission denied: the tactic \"kp\" holds a malformed \"tacticInfos/tacticName\"; nothing was written." },
        { "K", "", $$"""{ "User Tactics/private/kp": null, "User Tactics/public/kp": {{TacticOf("kp", true)}}, "Users/{A}/myTactics/tactics/kp/tacticInfos/isPublic": true }""", Ok },
        { "K", "", $$"""{ "User Tactics/public/kp": {{TacticOf("kp", true)}} }""",
            "Permission denied: the tactic \"kp\" is both public and private; nothing was written." },
        { "K", "delete:kp:private", "", Ok },
        { "K", "", """{ "User Tactics/private/kp": null, "Users/{A}/myTactics/tactics/kp": null }""",
            "Permission denied: the saved count must be the number of own tactics (0); nothing was written." },
        { "K", "", """{ "Users/{A}/myTactics/tactics/kp": null, "Users/{A}/myTactics/addedTacticsCount": 0 }""",
            "Permission denied: the tactic \"kp\" is shared without the owner's own copy, which the limit counts; nothing was written." },
        { "K", "set:User Tactics/all/kp", "null",
            "Permission denied: this account may not write \"User Tactics/all/kp\" (a saved tactic's first copy stays as it was saved); nothing was written." },
        { "K", "", """{ "User Tactics/private/kp-2/x": 1 }""",
            "Permission denied: the tactic \"kp-2\" at \"User Tactics/private/kp-2\" lacks \"tacticInfos\"; nothing was written." },
        { "K", "", """{ "User Tactics/private/kp/tacticInfos-2": 1 }""",
            "Permission denied: the tactic \"kp\" at \"User Tactics/private/kp\" holds the key \"tacticInfos-2\", which the stored form does not have; nothing was written." },
        { "A", "", """{ "User Tactics/public/kb/tacticInfos/tacticName": "Mine" }""",
            "Permission denied: this account may not write \"User Tactics/public/kb/tacticInfos/tacticName\" (another account's tactic); nothing was written." },
        { "A", "set:User Tactics/public/kb", "null",
            "Permission denied: this account may not write \"User Tactics/public/kb\" (another account's tactic); nothing was written." },
        { "A", "set:User Tactics/public", "null",
            "Permission denied: this account may not write \"User Tactics/public\" (not a tactic node); nothing was written." },
        { "A", "", $$"""{ "User Tactics/shared/ka": {{TacticOf("ka", true)}} }""",
            "Permission denied: this account may not write \"User Tactics/shared/ka\" (not a tactic node); nothing was written." },
    };

    /// <summary>
    /// The prefix of the second column selects the kind of write: "save:" and "delete:" build a
    /// tactic merge through TacticWrites, "set:" replaces one node, and a plain path, the empty
    /// root included, is a merge. Expected refusals come in two sorts, the rules' own "Permission
    /// denied" texts and complaints about malformed paths such as "a.b" or an empty key; both must
    /// arrive as the completion's error message.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Each_write_is_decided_as_the_rules_say(string who, string at, string json, string expected)
    {
        // A new harness for each row keeps one row's write from reaching the next. Accounts writes
        // nothing under "Tactics", so the app tactic "t1" that the vote rows need has to be there
        // from the start.
        using var h = new ServiceHarness(AccessRuleTests.Seed);
        // When this returns, the row's writer is the signed-in account, and the write below is
        // judged as that user's.
        var ids = Accounts(h, who);
        // Works on raw text, so tokens are replaced in keys, values and paths alike, and the JSON
        // must pass through it before it is parsed. The expected message goes through it too,
        // because refusals quote the real path with the real id.
        string P(string s) => s.Replace("{A}", ids.A).Replace("{B}", ids.B).Replace("{C}", ids.C);
        // Taken after the accounts are set up and before the write under test; any earlier, and
        // the setup's own writes would look like changes made by a refused write.
        var before = Dump(h);
        Completion c;
        if (at.StartsWith("save:") || at.StartsWith("delete:"))
        {
            // "save:ka:public" splits into the action, the key "ka" and the visibility, so a key
            // in these rows cannot hold a colon. Spaces and accented letters come through intact,
            // as in "kä ü". The JSON column is not read for such rows.
            var parts = at.Split(':');
            // Only the exact word "public" counts; any other third part makes the tactic private
            // without complaint.
            bool isPublic = parts[2] == "public";
            // The whole change goes to the root as a single merge, since the shared copy, the
            // owner's copy and the saved count have to agree once it is applied; rows that change
            // only some of them are refused. The template's {A} is replaced here by hand because
            // this body does not pass through P. Saving "ka" passes for A, who owns no tactic, and
            // fails for K, whose "kp" already fills the limit of 1.
            c = h.Do(d => h.Db.Ref("").Update(parts[0] == "save"
                ? TacticWrites.Save(ids.A, parts[1], (Dictionary<string, object>)Parse(TacticOf(parts[1], isPublic).Replace("{A}", ids.A)), isPublic, 1, 1)
                : TacticWrites.Delete(ids.A, parts[1], isPublic, 0), d));
        }
        else if (at.StartsWith("set:")) c = h.Do(d => h.Db.Ref(P(at.Substring(4))).Set(Parse(P(json)), d));
        else c = h.Do(d => h.Db.Ref(P(at)).Update((Dictionary<string, object>)Parse(P(json)), d));
        // The comparison covers the full text, so rewording a refusal in the rules means changing
        // its rows here. If the write neither succeeded nor carries an error, the actual value is
        // null and the assertion fails with a readable difference instead of a null reference.
        Assert.Equal(P(expected), c.IsCompletedSuccessfully ? Ok : c.Error?.Message);
        // Shows that a refused merge leaves nothing behind, not even its permitted parts. In the
        // row that writes the email of both {A} and {B}, Alice's own email must also stay as it
        // was.
        if (expected != Ok) Assert.True(Dump(h).SameAs(before), "a refused write changed the store");
    }

    /// <summary>
    /// The setup goes through the same h.Db as the write under test, so each step runs as the
    /// account signed in at that moment. Alice is made last and therefore stays signed in for both
    /// "A" and "K"; only "C" needs a switch afterwards. Any other letter would behave like "A".
    /// </summary>
    private static (string A, string B, string C) Accounts(ServiceHarness h, string who)
    {
        string b = h.SignUp("bob@example.com").UserId;
        // The name is claimed before the record mentions it, because a record may only carry a
        // user name its account has claimed. Claiming and recording in one merge also works, as
        // Carol's row shows.
        h.Ok(d => h.Db.Root("Usernames").Update(Map(("bob", b)), d));
        h.Ok(d => h.Db.Ref($"Users/{b}/accountInfos/username").Set("bob", d));
        // Gives the rows a tactic that is not Alice's: she may vote on "kb", but renaming or
        // removing it is refused.
        h.Ok(d => h.Db.Ref("").Update(AccessRuleTests.Save(b, "bob", "kb", "public"), d));
        h.Auth.SignOut();
        // Carol gets an id for {C} but no record, which matters for the count rule: with no count
        // stored, her row adding one player passes. Alice's twin row starts from a stored count of
        // 1, ends with two players and is refused.
        string c = h.SignUp("carol@example.com").UserId;
        h.Auth.SignOut();
        string a = h.SignUp("alice@example.com").UserId;
        h.Ok(d => h.Db.Root("Usernames").Update(Map(("alice", a)), d));
        // Has to come before the user name, the marked player and "kp" are written, since it
        // replaces accountInfos, savedPlayersStatus and myTactics whole. The record holds no
        // tokens, so it is parsed as it stands.
        h.Ok(d => h.Db.Ref($"Users/{a}").Update((Dictionary<string, object>)Parse(NewRecord), d));
        // The player and the count travel in one merge because they must agree when it is applied.
        // The slashed keys reach inside the nodes, so the limit of 10 from the new record stays.
        // Rows build on this one player: adding "savedPlayersList/1" makes two, and passes only
        // with a count of 2.
        h.Ok(d => h.Db.Ref($"Users/{a}").Update(Map(("accountInfos/username", "alice"),
            ("savedPlayersStatus/savedPlayersList/0", "p0"), ("savedPlayersStatus/savedPlayersCount", 1)), d));
        // Uses up the single place that the new record's limit allows and brings the saved count
        // to 1, the number quoted when a K row tries to write 0.
        if (who == "K") h.Ok(d => h.Db.Ref("").Update(AccessRuleTests.Save(a, "alice", "kp", "private"), d));
        if (who == "C")
        {
            h.Auth.SignOut();
            // The password has to be the one the harness uses when it signs accounts up. The
            // result is asserted because a failed sign-in would leave the C rows running without
            // Carol as the writer.
            Assert.True(h.Do<IAuthUser>(d => h.Auth.SignIn("carol@example.com", "secret1", d)).IsCompletedSuccessfully);
        }
        return (a, b, c);
    }

    /// <summary>
    /// Reads the tree from its root on the services' worker and not through h.Db, and returns the
    /// leaves so that two moments can be compared with SameAs.
    /// </summary>
    private static LeafSet Dump(ServiceHarness h)
    {
        LeafSet set = null;
        h.Services.OnWorker(s => set = s.Read(""));
        // The callback above fills the variable on the worker, so the method must wait until the
        // work is done before returning it; otherwise the result could still be null. Running out
        // of patience fails the test here.
        Assert.True(h.Services.WaitForIdle(Patience));
        return set;
    }

    /// <summary>
    /// Malformed JSON throws, so a mistyped row fails instead of testing something else. A merge
    /// needs an object at the top, because its callers cast the result to a dictionary; a "set:"
    /// row may give any value, and the text "null" becomes a null that removes the node.
    /// </summary>
    private static object Parse(string json) => Value(JsonDocument.Parse(json).RootElement);

    /// <summary>
    /// Converts recursively: { "x": { "y": 1 } } becomes a dictionary holding a dictionary with the
    /// long 1. Numbers must be whole, as GetInt64 throws on a fraction, and a name repeated within
    /// one object makes ToDictionary throw. Arrays fall into the last case together with null, so a
    /// row must write lists as objects with numbered keys.
    /// </summary>
    private static object Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => Value(p.Value)),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetInt64(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
