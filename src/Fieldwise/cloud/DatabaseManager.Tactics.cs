using Fieldwise.Engine;
using Fieldwise.Services;
using Mutual;

// The tactic storage of the data service: the three loads of every sign-in, the save and delete
// chains with the own-tactic count, and the votes with their mirrors under the user's record.
public partial class DatabaseManager : ITacticVotes
{
    // The app tactics load starts right after the in-form players, the own and public loads after
    // the battle league (see GetAppInfos).
    partial void StartAppTacticsLoad() => GetAppTactics();

    partial void StartUserTacticsLoads()
    {
        GetMyTactics();
        GetPublicTactics();
    }

    // ---------- loads ----------

    // A load's records are made from the leaves of its read as the store hands them over (the
    // embedded store does it on its worker): a sign-in may read a hundred thousand public
    // tactics, and the frame loop only takes the finished list.

    public void GetAppTactics()
    {
        appTacticsDatabase.ReadLeaves(() => new TacticListBuilder<AppTactic>(MakeAppTactic), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("GetAppTactics", 3);
                return;
            }
            LogSkipped("GetAppTactics", done.Result.skipped);
            AppTactic.appTacticList.Clear();
            foreach (KeyValuePair<string, AppTactic> t in done.Result.records) AppTactic.appTacticList[t.Key] = t.Value;
            MyFunctions.Log("GetAppTactics" + Sep2 + "App Tactics data getted.", 1);
        });
    }

    /// <summary>An app tactic that is not accessible is not listed (null).</summary>
    private static AppTactic MakeAppTactic(string key, TacticFields f)
        => f.Bool(TacticFields.IsAccessible) ? ReadAppTactic(key, f) : null;

    /// <summary>One app tactic from its node (every key but the votes required).</summary>
    public static AppTactic ReadAppTactic(ITreeSnapshot node) => ReadAppTactic(node.Key, TacticFields.Of(node));

    private static AppTactic ReadAppTactic(string key, TacticFields f)
    {
        List<string> likes = f.Likes();
        List<string> dislikes = f.Dislikes();
        string id = f.Text(TacticFields.Id);
        TacticSettings s = ReadSettings(f);
        string owner = f.Text(TacticFields.Owner);
        string uploadDate = f.Text(TacticFields.UploadDate);
        return new AppTactic(id, key, s.formation, s.tactic, s.defenders, s.midfielders, s.forwards, s.marking, s.offsideTrap,
            s.pressing, s.style, s.tempo, s.against[0], s.against[1], s.against[2], s.against[3], s.against[4], s.against[5],
            owner, uploadDate, likes, dislikes);
    }

    public void GetMyTactics() => LoadUserTactics("GetMyTactics", UserRef("myTactics/tactics"), built =>
    {
        UserTactic.myTacticList.Clear();
        foreach (KeyValuePair<string, UserTactic> t in built) UserTactic.myTacticList[t.Key] = t.Value;
    }, "My Tactics data getted.");

    // The finished list replaces the old one whole: refilling it would cost the frame what was
    // saved. Its index by formation is made on the worker with it.
    public void GetPublicTactics()
    {
        PublicTacticIndex index = null;
        LoadUserTactics("GetPublicTactics", userTacticsDatabase.Child("public"), built =>
        {
            UserTactic.publicTacticList = built;
            PublicTacticIndex.Current = ReferenceEquals(index?.Table, built) ? index : null;
        }, "Public Tactics data getted.", built => index = PublicTacticIndex.Build(built));
    }

    private static void LoadUserTactics(string name, ITreeRef at, Action<OrderedDictionary<string, UserTactic>> install, string doneText,
        Action<OrderedDictionary<string, UserTactic>> made = null)
    {
        // A sign-in may read a hundred thousand tactics: their collections are kept short. The
        // pacer opens when the read starts on the worker and ends with it there (the builder's
        // finish), so a read whose answer never reaches a frame (the app closed first) leaves none open.
        // A read that starts again with a new builder keeps the one pacer.
        CollectionPacer pacer = null;
        at.ReadLeaves(() => UserTacticsBuilder(pacer ??= new CollectionPacer(), made), done =>
        {
            pacer?.Dispose();
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log(name + Sep + FailureText(done), 3);
                return;
            }
            LogSkipped(name, done.Result.skipped);
            install(done.Result.records);
            MyFunctions.Log(name + Sep2 + doneText, 1);
        });
    }

    private static TacticListBuilder<UserTactic> UserTacticsBuilder(CollectionPacer pacer = null, Action<OrderedDictionary<string, UserTactic>> made = null)
        => new TacticListBuilder<UserTactic>(ReadUserTactic, pacer, made);

    /// <summary>What the public load makes its records with (for measuring it apart from the read).</summary>
    internal static ITreeLeafBuilder<TacticLoad<UserTactic>> PublicTacticsBuilder() => UserTacticsBuilder();

    private static void LogSkipped(string name, List<string> skipped)
    {
        foreach (string text in skipped) MyFunctions.Log(name + Sep + text, 3);
    }

    /// <summary>One user tactic from any of its stored copies; only the public copy holds votes.</summary>
    public static UserTactic ReadUserTactic(ITreeSnapshot node) => ReadUserTactic(node.Key, TacticFields.Of(node));

    private static UserTactic ReadUserTactic(string key, TacticFields f)
    {
        // A tactic's votes are kept as an array until a list is asked for (none when there is no vote).
        string[] likes = f.LikesIfAny();
        string[] dislikes = f.DislikesIfAny();
        // The id is nearly always the node's own key: one string for both.
        ReadOnlySpan<char> idChars = f.InfoChars(TacticFields.InfoId);
        string id = idChars.SequenceEqual(key) ? key : new string(idChars);
        TacticSettings s = ReadSettings(f);
        // An owner has many tactics, and many are uploaded at the same time: one string each for the load.
        string ownerId = f.SharedInfoText(TacticFields.OwnerId);
        string ownerUsername = f.SharedInfoText(TacticFields.OwnerUsername);
        string uploadDate = f.SharedInfoText(TacticFields.InfoUploadDate);
        // A load packs the name and description from their chars; a node read on its own keeps them as strings.
        ReadOnlySpan<char> nameChars = f.InfoChars(TacticFields.TacticName);
        ReadOnlySpan<char> descriptionChars = f.InfoChars(TacticFields.TacticDescription);
        bool packs = f.Packed != null;
        string tacticName = packs ? null : new string(nameChars);
        string tacticDescription = packs ? null : new string(descriptionChars);
        bool isPublic = f.InfoBool(TacticFields.IsPublic);
        var t = new UserTactic(id, s.formation, s.tactic, s.defenders, s.midfielders, s.forwards, s.marking, s.offsideTrap,
            s.pressing, s.style, s.tempo, s.against[0], s.against[1], s.against[2], s.against[3], s.against[4], s.against[5],
            ownerId, ownerUsername, uploadDate, tacticName, tacticDescription, isPublic, null, null);
        t.KeepLoadedVotes(likes, dislikes);
        if (packs) t.KeepLoadedTexts(f.Packed, nameChars, descriptionChars);
        return t;
    }

    /// <summary>The seven setting keys, read in the order of the stored form.</summary>
    private static TacticSettings ReadSettings(TacticFields f)
    {
        var s = new TacticSettings { formation = f.SharedText(TacticFields.Formation), tactic = f.Int(TacticFields.Tactic) };
        (s.defenders, s.midfielders, s.forwards) = Stored.ParseLines(f.Text(TacticFields.Lines));
        s.marking = f.Int(TacticFields.Marking);
        s.offsideTrap = f.Bool(TacticFields.OffsideTrap);
        (s.pressing, s.style, s.tempo) = Stored.ParsePressingStyleTempo(f.Text(TacticFields.PressingStyleTempo));
        s.against = Stored.ParseAgainstWhom(f.Text(TacticFields.AgainstWhom));
        return s;
    }

    private struct TacticSettings
    {
        public string formation;
        public int tactic, defenders, midfielders, forwards, marking, pressing, style, tempo;
        public bool offsideTrap;
        public bool[] against;
    }

    // ---------- saving and deleting ----------

    /// <summary>
    /// Saves asked for whose own copy is not written yet. The limit counts them, so a second
    /// create cannot slip in while the first save is still on its way to the store.
    /// </summary>
    public int tacticSavesInFlight;

    /// <summary>The own tactics held against the limit: the stored count or the listed ones (whichever is more), and the saves in flight.</summary>
    public int OwnTacticsHeld => Math.Max((userManager ?? UserManager.Instance)?.savedTacticsCount ?? 0, UserTactic.myTacticList.Count) + tacticSavesInFlight;

    /// <summary>Whether one more own tactic may be created now.</summary>
    public bool CanCreateTactic => OwnTacticsHeld < ((userManager ?? UserManager.Instance)?.savableTacticsLimit ?? 0);

    public void SaveMyTactic(bool isPublic) => SaveMyTactic(isPublic, null);

    /// <summary>A stored new tactic in the own list, and in the public one when it is shared.</summary>
    private static void ListSaved(string key, UserTactic tactic)
    {
        UserTactic.myTacticList[key] = tactic;
        if (tactic.publicShare) UserTactic.publicTacticList[key] = tactic;
    }

    /// <summary>The account, key and copy of the last save that failed, for the next save to reuse.</summary>
    private (string Uid, string Key, bool IsPublic) failedSave;

    /// <summary>
    /// Stores the draft as a new user tactic: the copy under all/, the public or private copy, the
    /// user's own copy and the count, in one write; its success lists and counts it.
    /// <paramref name="stored"/> hears, on the frame loop, whether the tactic was stored (true) or
    /// not, with nothing written (false).
    /// </summary>
    public void SaveMyTactic(bool isPublic, Action<bool> stored)
    {
        if (NotReady("SaveMyTactic") || userTacticsDatabase == null || string.IsNullOrEmpty(userManager.userId))
        {
            stored?.Invoke(false);
            return;
        }
        // After a failed save the next one goes under the same key: the failure may have been an
        // answer lost after the store took the tactic, and a new key would then store it twice.
        // A stored copy under that key means the earlier save landed: it is listed as saved.
        string uid = userManager.userId;
        if (failedSave.Key != null && failedSave.Uid == uid && failedSave.IsPublic == isPublic)
        {
            string again = failedSave.Key;
            tacticSavesInFlight++;
            UserRef("myTactics/tactics").Child(again).Read(done =>
            {
                tacticSavesInFlight = Math.Max(0, tacticSavesInFlight - 1);
                if (!done.IsCompletedSuccessfully)
                {
                    MyFunctions.Log("SaveMyTactic" + Sep + FailureText(done), 3);
                    stored?.Invoke(false);
                    return;
                }
                failedSave = default;
                if (!done.Result.Exists)
                {
                    WriteNewTactic(uid, again, isPublic, stored);
                    return;
                }
                int held = OwnTacticsHeld + 1;
                ListSaved(again, ReadUserTactic(done.Result));
                userManager.savedTacticsCount = held;
                MyFunctions.Log("SaveMyTactic" + Sep2 + "The tactic had been added to the system already.", 1);
                stored?.Invoke(true);
            });
            return;
        }
        failedSave = default;
        WriteNewTactic(uid, userTacticsDatabase.Child("all").Push().Key, isPublic, stored);
    }

    private void WriteNewTactic(string uid, string key, bool isPublic, Action<bool> stored)
    {
        // One flag for both: the copy it goes under and what the tactic says of itself.
        var tactic = new UserTactic(key, CreateTacticController.formation, CreateTacticController.tactic,
            CreateTacticController.defendersLine, CreateTacticController.midfieldersLine, CreateTacticController.forwardsLine,
            CreateTacticController.marking, CreateTacticController.offsideTrap, CreateTacticController.pressing,
            CreateTacticController.style, CreateTacticController.tempo, CreateTacticController.homeWeaker, CreateTacticController.homeEqual,
            CreateTacticController.homeStronger, CreateTacticController.awayWeaker, CreateTacticController.awayEqual,
            CreateTacticController.awayStronger, userManager.userId, userManager.username, Stored.TimeText(),
            CreateTacticController.tacticName ?? "", CreateTacticController.tacticDescription ?? "", isPublic,
            new List<string>(), new List<string>());
        Dictionary<string, object> map = SaveMap(key, isPublic);
        // The count the store will hold once this save lands: every own tactic held, saves ahead of it included.
        int count = OwnTacticsHeld + 1;
        int limit = userManager.savableTacticsLimit;
        tacticSavesInFlight++;
        // Every copy and the count in one write, so a failure or a kill leaves the whole tactic or nothing.
        database.Ref("").Update(TacticWrites.Save(userManager.userId, key, map, isPublic, count, limit), done =>
        {
            // Never below none, whatever order the completions come in.
            tacticSavesInFlight = Math.Max(0, tacticSavesInFlight - 1);
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("SaveMyTactic" + Sep + FailureText(done), 3);
                failedSave = (uid, key, isPublic);
                stored?.Invoke(false);
                return;
            }
            MyFunctions.Log("SaveMyTactic" + Sep2 + "The tactic has been added to the system.", 1);
            MyFunctions.Log(isPublic ? "SaveAsPublicMyTactic" + Sep2 + "The tactic has been setted as public."
                : "SaveAsPrivateMyTactic" + Sep2 + "The tactic has been setted as private.", 1);
            ListSaved(key, tactic);
            MyFunctions.Log("SaveToMyTactics" + Sep2 + "The tactic has been added to the My Tactics.", 1);
            userManager.savedTacticsCount = count;
            userManager.savableTacticsLimit = limit;
            MyFunctions.Log("IncreaseAddedTacticsCount" + Sep2 + "Added tactics count has been increased 1.", 1);
            stored?.Invoke(true);
        });
    }

    /// <summary>The one map every copy of a new tactic is written from, read from the draft now.</summary>
    private Dictionary<string, object> SaveMap(string key, bool isPublic) => new Dictionary<string, object>
    {
        ["/tacticInfos/id"] = key,
        ["/tacticInfos/tacticName"] = CreateTacticController.tacticName ?? "",
        ["/tacticInfos/tacticDescription"] = CreateTacticController.tacticDescription ?? "",
        ["/tacticInfos/ownerId"] = userManager.userId,
        ["/tacticInfos/ownerUsername"] = userManager.username ?? "None",
        ["/tacticInfos/uploadDate"] = Stored.TimeText(),
        ["/tacticInfos/isPublic"] = isPublic,
        ["againstWhom"] = Stored.AgainstWhomText(CreateTacticController.homeWeaker, CreateTacticController.homeEqual, CreateTacticController.homeStronger,
            CreateTacticController.awayWeaker, CreateTacticController.awayEqual, CreateTacticController.awayStronger),
        ["formation"] = CreateTacticController.formation,
        ["tactic"] = CreateTacticController.tactic,
        ["lines"] = Stored.LinesText(CreateTacticController.defendersLine, CreateTacticController.midfieldersLine, CreateTacticController.forwardsLine),
        ["marking"] = CreateTacticController.marking,
        ["offsideTrap"] = CreateTacticController.offsideTrap,
        ["pressingStyleTempo"] = Stored.PressingStyleTempoText(CreateTacticController.pressing, CreateTacticController.style, CreateTacticController.tempo),
    };

    /// <summary>Deletes one of the user's own tactics: its public or private copy, its own copy and the count, in one write.</summary>
    public void DeleteTacticFromUserTactics(string tacticKey, bool isPublic)
    {
        if (!IsKey(tacticKey) || userManager == null || string.IsNullOrEmpty(userManager.userId) || database == null) return;
        // A count never goes below no tactic at all.
        int count = Math.Max(0, OwnTacticsHeld - 1);
        database.Ref("").Update(TacticWrites.Delete(userManager.userId, tacticKey, isPublic, count), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("DeleteTacticFromUserTactics" + Sep + FailureText(done), 3);
                // The tactic stays in the list, as it stays stored.
                SayNotStored(done);
                return;
            }
            MyFunctions.Log("DeleteTacticFromUserTactics" + Sep2 + (isPublic
                ? "The tactic removed from the Public Tactics." : "The tactic removed from the Private Tactics."), 1);
            UserTactic.myTacticList.Remove(tacticKey);
            MyFunctions.Log("DeleteTactic" + Sep2 + "The tactic removed from the My Tactics.", 1);
            userManager.savedTacticsCount = count;
            MyFunctions.Log("DecreaseAddedTacticsCount" + Sep2 + "Added tactics count has been dicreased 1.", 1);
        });
    }

    /// <summary>Writes the count one lower (never below none) on its own, as a repair of the stored count.</summary>
    public void DecreaseAddedTacticsCount()
    {
        int count = Math.Max(0, userManager.savedTacticsCount - 1);
        UserRef("myTactics").Update(new Dictionary<string, object> { ["addedTacticsCount"] = count }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("DecreaseAddedTacticsCount" + Sep + FailureText(done), 3);
                return;
            }
            userManager.savedTacticsCount = count;
            MyFunctions.Log("DecreaseAddedTacticsCount" + Sep2 + "Added tactics count has been dicreased 1.", 1);
        });
    }

    /// <summary>A node key: one path segment, never a path.</summary>
    private static bool IsKey(string key) => !string.IsNullOrEmpty(key) && key.IndexOf('/') < 0;

    // ---------- votes ----------

    // The votes on one tactic go to the store one after the other, each with its mirror, in the
    // order they were made; a failed write drops the votes queued behind it on that tactic.
    private readonly Dictionary<string, VoteLine> voteLines = new Dictionary<string, VoteLine>(StringComparer.Ordinal);

    private sealed class VoteLine
    {
        public readonly Queue<Action<Action>> jobs = new Queue<Action<Action>>();
        public bool running;
    }

    /// <summary>Whether votes of a tactic are still waiting or being stored.</summary>
    public bool VotesPending(string line) => voteLines.TryGetValue(line, out VoteLine l) && (l.running || l.jobs.Count > 0);

    private void RunInLine(string line, Action<Action> job)
    {
        if (!voteLines.TryGetValue(line, out VoteLine l)) voteLines[line] = l = new VoteLine();
        l.jobs.Enqueue(job);
        if (!l.running) NextInLine(l);
    }

    private static void NextInLine(VoteLine l)
    {
        if (l.jobs.Count == 0)
        {
            l.running = false;
            return;
        }
        l.running = true;
        Action<Action> job = l.jobs.Dequeue();
        bool finished = false;
        job(() =>
        {
            if (finished) return;
            finished = true;
            NextInLine(l);
        });
    }

    /// <summary>One stored step of a vote: remove or write the node of a mark.</summary>
    private readonly record struct VoteStep(bool write, VoteMark mark, VoteMark storedIfFailed);

    /// <summary>The steps of a change: 1 removes this vote, 2 removes the opposite and then writes this one, 3 writes this one.</summary>
    private static List<VoteStep> StepsOf(int type, VoteMark mark)
    {
        VoteMark opposite = mark == VoteMark.Like ? VoteMark.Dislike : VoteMark.Like;
        return type switch
        {
            VoteChange.Remove => new List<VoteStep> { new(false, mark, mark) },
            VoteChange.Replace => new List<VoteStep> { new(false, opposite, opposite), new(true, mark, VoteMark.None) },
            VoteChange.Add => new List<VoteStep> { new(true, mark, VoteMark.None) },
            _ => null,
        };
    }

    /// <summary>What one kind of vote stores and where (app tactics by user id, public tactics by user name).</summary>
    private sealed class VoteKind
    {
        public string operation;
        public string line;
        public Func<VoteMark, ITreeRef> node;
        public Dictionary<string, object> record;
        public Func<VoteMark, List<string>> list;
        public Func<VoteMark, bool, string> text;
        public Action<VoteMark, bool, Action> mirror;
        public bool logFailureText;
    }

    private void StoreVote(VoteKind kind, string tacticKey, int type, VoteMark mark, Action<VoteMark> failed)
    {
        List<VoteStep> steps = StepsOf(type, mark);
        if (steps == null) return;
        RunInLine(kind.line, finish =>
        {
            void Run(int i)
            {
                if (i == steps.Count)
                {
                    finish();
                    return;
                }
                VoteStep step = steps[i];
                Action<Completion> after = done =>
                {
                    if (!done.IsCompletedSuccessfully)
                    {
                        MyFunctions.Log(kind.logFailureText ? kind.operation + Sep + FailureText(done) : kind.operation, 3);
                        // What is shown goes back to what is stored, and no later vote builds on the failed one.
                        voteLines[kind.line].jobs.Clear();
                        failed?.Invoke(step.storedIfFailed);
                        SayNotStored(done);
                        finish();
                        return;
                    }
                    List<string> list = kind.list(step.mark);
                    if (step.write) { if (!list.Contains(tacticKey)) list.Add(tacticKey); }
                    else list.Remove(tacticKey);
                    MyFunctions.Log(kind.operation + kind.text(step.mark, step.write), 1);
                    kind.mirror(step.mark, step.write, () => Run(i + 1));
                };
                ITreeRef node = kind.node(step.mark);
                if (step.write) node.Update(kind.record, after);
                else node.Remove(after);
            }
            Run(0);
        });
    }

    private VoteKind AppVote(string operation, string tacticKey)
    {
        string userId = userManager.userId;
        return new VoteKind
        {
            operation = operation,
            line = "Tactics/" + tacticKey,
            node = m => appTacticsDatabase.Child(tacticKey).Child(m == VoteMark.Like ? "likes" : "dislikes").Child(userId),
            record = new Dictionary<string, object>
            {
                ["voteTime"] = Stored.TimeText(),
                ["voteTimestamp"] = Stored.UnixTimestamp(),
                ["deviceModel"] = Runtime?.Platform?.Device?.Model ?? "",
                ["deviceUniqueIdentifier"] = Stored.DeviceIdentifierHash(),
            },
            list = m => m == VoteMark.Like ? userManager.likedTactics : userManager.dislikedTactics,
            text = (m, added) => Sep2 + "The tactic was " + (added ? "added to" : "removed from") + (m == VoteMark.Like ? " the liked tactics." : " the disliked tactics."),
            mirror = (m, added, next) => (m == VoteMark.Like ? (Action<string, bool, Action>)UpdateUserLikedTactics : UpdateUserDislikedTactics)(tacticKey, added, next),
        };
    }

    private VoteKind PublicVote(string operation, string tacticKey, string ownerUsername)
    {
        string username = userManager.username;
        return new VoteKind
        {
            operation = operation,
            line = "User Tactics/public/" + tacticKey,
            node = m => userTacticsDatabase.Child("public").Child(tacticKey).Child(m == VoteMark.Like ? "likes" : "dislikes").Child(username),
            record = new Dictionary<string, object> { ["deviceUniqueIdentifier"] = Stored.DeviceIdentifierHash() },
            list = m => m == VoteMark.Like ? userManager.likedUserTactics : userManager.dislikedUserTactics,
            text = (m, added) => Sep2 + "The tactic has been " + (added ? "added to" : "removed from") + (m == VoteMark.Like ? " the liked tactics." : " the disliked tactics."),
            mirror = (m, added, next) => (m == VoteMark.Like ? (Action<string, bool, string, Action>)LikeUserTacticByUser : DislikeUserTacticByUser)(tacticKey, added, ownerUsername, next),
            logFailureText = true,
        };
    }

    public void LikeTactic(string tacticKey, int type, Action<VoteMark> failed = null) => AppTacticVote("LikeTactic", tacticKey, type, VoteMark.Like, failed);

    public void DislikeTactic(string tacticKey, int type, Action<VoteMark> failed = null) => AppTacticVote("DislikeTactic", tacticKey, type, VoteMark.Dislike, failed);

    private void AppTacticVote(string operation, string tacticKey, int type, VoteMark mark, Action<VoteMark> failed)
    {
        if (StepsOf(type, mark) == null) return;
        if (!IsKey(tacticKey) || string.IsNullOrEmpty(userManager?.userId))
        {
            MyFunctions.Log(operation, 3);
            failed?.Invoke(StepsOf(type, mark)[0].storedIfFailed);
            return;
        }
        StoreVote(AppVote(operation, tacticKey), tacticKey, type, mark, failed);
    }

    public void LikeUserTactic(string tacticKey, int type, string ownerUsername, Action<VoteMark> failed = null)
        => UserTacticVote("LikeUserTactic", tacticKey, type, ownerUsername, VoteMark.Like, failed);

    public void DislikeUserTactic(string tacticKey, int type, string ownerUsername, Action<VoteMark> failed = null)
        => UserTacticVote("DislikeUserTactic", tacticKey, type, ownerUsername, VoteMark.Dislike, failed);

    private void UserTacticVote(string operation, string tacticKey, int type, string ownerUsername, VoteMark mark, Action<VoteMark> failed)
    {
        if (StepsOf(type, mark) == null) return;
        // Public votes are kept only under the voter's own claimed name.
        if (!IsKey(tacticKey) || !TacticDetail.HasClaimedName(userManager?.username))
        {
            MyFunctions.Log(operation + Sep + "No user name has been claimed to vote with.", 3);
            failed?.Invoke(StepsOf(type, mark)[0].storedIfFailed);
            return;
        }
        StoreVote(PublicVote(operation, tacticKey, ownerUsername), tacticKey, type, mark, failed);
    }

    // ---------- mirrors under the user's record ----------

    public void UpdateUserLikedTactics(string tacticKey, bool isAdding) => UpdateUserLikedTactics(tacticKey, isAdding, null);
    public void UpdateUserDislikedTactics(string tacticKey, bool isAdding) => UpdateUserDislikedTactics(tacticKey, isAdding, null);
    public void LikeUserTacticByUser(string tacticKey, bool isAdding, string ownerUsername) => LikeUserTacticByUser(tacticKey, isAdding, ownerUsername, null);
    public void DislikeUserTacticByUser(string tacticKey, bool isAdding, string ownerUsername) => DislikeUserTacticByUser(tacticKey, isAdding, ownerUsername, null);

    private void UpdateUserLikedTactics(string tacticKey, bool isAdding, Action next)
        => Mirror("UpdateUserLikedTactics", UserRef("tactics/likedTactics").Child(tacticKey), isAdding,
            new Dictionary<string, object> { ["likeTime"] = Stored.TimeText(), ["likeTimestamp"] = Stored.UnixTimestamp() },
            isAdding ? "User information has been added to the like list of the application tactic."
                : "User information has been removed from the like list of the application tactic.", false, next);

    private void UpdateUserDislikedTactics(string tacticKey, bool isAdding, Action next)
        => Mirror("UpdateUserDislikedTactics", UserRef("tactics/dislikedTactics").Child(tacticKey), isAdding,
            new Dictionary<string, object> { ["dislikeTime"] = Stored.TimeText(), ["dislikeTimestamp"] = Stored.UnixTimestamp() },
            isAdding ? "User information has been added to the dislike list of the application tactic."
                : "User information has been removed from the dislike list of the application tactic.", false, next);

    private void LikeUserTacticByUser(string tacticKey, bool isAdding, string ownerUsername, Action next)
        => Mirror("LikeUserTacticByUser", UserRef("myTactics/likedTactics").Child(tacticKey), isAdding,
            new Dictionary<string, object> { ["ownerUsername"] = ownerUsername ?? "" },
            isAdding ? "User information has been added to the tactic's liked list." : "User information has been removed from the tactic's liked list.",
            true, next);

    private void DislikeUserTacticByUser(string tacticKey, bool isAdding, string ownerUsername, Action next)
        => Mirror("DislikeUserTacticByUser", UserRef("myTactics/dislikedTactics").Child(tacticKey), isAdding,
            new Dictionary<string, object> { ["ownerUsername"] = ownerUsername ?? "" },
            isAdding ? "User information has been added to the tactic's disliked list." : "User information has been removed from the tactic's disliked list.",
            true, next);

    /// <summary>Writes or removes a vote's mirror; a failure is only logged (the vote itself stays stored).</summary>
    private static void Mirror(string name, ITreeRef at, bool isAdding, Dictionary<string, object> record, string doneText, bool logFailureText, Action next)
    {
        Action<Completion> after = done =>
        {
            if (!done.IsCompletedSuccessfully) MyFunctions.Log(logFailureText ? name + Sep + FailureText(done) : name, 3);
            else MyFunctions.Log(name + Sep2 + doneText, 1);
            next?.Invoke();
        };
        if (isAdding) at.Update(record, after);
        else at.Remove(after);
    }
}
