/*
 * Drives the first screen in a CloudRig and checks its tip, its intro, the wait before Home and
 * the panel shown when start-up stops. Most tests get their rig from Open, which pins the tip for
 * the opening step. The stopped-road test builds its own rig, because it has to plant a failure
 * before the start and lift it before the retry.
 */
using Fieldwise.Engine;
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud;

public class FirstScreenTests
{
    /// <summary>
    /// Initial.PickTip is static, so the replacement lasts only for the opening and one step, and
    /// finally puts the old picker back even when an assertion throws. The caller owns the returned
    /// rig and disposes it. A null language leaves the setting unwritten.
    /// </summary>
    private static CloudRig Open(Action<CloudRig> before = null, int? language = null, int tip = 0)
    {
        var rig = new CloudRig(withLogin: true);
        if (language is int l) rig.App.Runtime.Platform.Settings.SetInt(Holder.Prefs.CurrentLanguageKey, l);
        Func<int, int> old = Initial.PickTip;
        Initial.PickTip = n => { Assert.Equal(TranslateDatabase.kickoraTips.Count, n); return tip; };
        try
        {
            before?.Invoke(rig);
            rig.App.Open(InitialScreen.Name);
            rig.App.Driver.Step(1);
        }
        finally { Initial.PickTip = old; }
        return rig;
    }

    /// <summary>
    /// A null setting must give text column 0. The row 3, 3, 24 reads column 3 of the 25th key, so
    /// the table needs at least 25 tips or ElementAt throws.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 24)]
    [InlineData(8, 8, 7)]
    public void The_tip_is_the_picked_key_in_the_stored_language(int? stored, int language, int pick)
    {
        using var rig = Open(language: stored, tip: pick);
        string key = TranslateDatabase.kickoraTips.Keys.ElementAt(pick);
        Assert.Equal(TranslateDatabase.kickoraTips[key][language], rig.App.Driver.Text("kickoraTipText"));
    }

    [Fact]
    public void The_tip_card_is_as_tall_as_its_tip_needs_up_to_its_full_height()
    {
        // Sorted by the length of the column 0 text, the one shown when no language is stored.
        // Each entry keeps its unsorted index i, since that is what the picker returns.
        var tips = TranslateDatabase.kickoraTips.Values.Select((t, i) => (i, len: t[0].Length)).OrderBy(x => x.len).ToList();
        float CardFor(int pick, out float textH, out float needed)
        {
            using CloudRig rig = Open(tip: pick);
            rig.App.Driver.Step(2);
            Label tip = rig.App.Driver.Get<Label>("kickoraTipText");
            var lines = tip.Layout(rig.App.Runtime.Backend.Renderer, tip.Node.ResolvedWidth, tip.Node.ResolvedHeight, out float size);
            // The last line needs no gap below it, so one gap is taken off: 3 lines of size 20 at
            // spacing 1.2 need 72 - 4 = 68.
            needed = lines.Count * size * tip.LineSpacing - size * (tip.LineSpacing - 1);
            textH = tip.Node.ResolvedHeight;
            return rig.App.Driver.Find("tipCard").Height;
        }
        float shortCard = CardFor(tips[0].i, out float shortText, out float shortNeed);
        float longCard = CardFor(tips[^1].i, out float longText, out float longNeed);
        Assert.True(shortCard < longCard, $"a short tip's card ({shortCard}) should be lower than a long tip's ({longCard})");
        Assert.True(longCard <= 420);
        // The short tip's box must hold its text and leave under 2 units spare, so a fixed-height
        // box fails here.
        Assert.True(shortNeed <= shortText + 0.5f && shortText - shortNeed < 2, $"{shortNeed} in {shortText}");
        Assert.True(longNeed <= longText + 0.5f);
    }

    [Fact]
    public void Every_tip_key_can_be_drawn()
    {
        var seen = new HashSet<int>();
        int count = TranslateDatabase.kickoraTips.Count;
        // Uses the real picker. The comparison is with exactly 0 to count - 1, so an index out of
        // range fails just as a key never drawn does.
        for (int i = 0; i < 2000; i++) seen.Add(Initial.PickTip(count));
        Assert.Equal(Enumerable.Range(0, count), seen.OrderBy(x => x));
    }

    [Fact]
    public void The_version_and_the_intro_end_at_their_sizes()
    {
        using var rig = Open();
        Assert.Equal("v 1.0.80", rig.App.Driver.Text("versionText"));
        rig.App.Driver.Advance(1.05f);
        Node logo = rig.App.Driver.Find("vantrelLogo"), bar = rig.App.Driver.Find("seperator");
        Assert.Equal((250f, 250f), (logo.Width, logo.Height));
        Assert.Equal((6f, 128f), (bar.Width, bar.Height));
        Assert.Equal("VANTREL", rig.App.Driver.Text("vantrelText"));
    }

    [Fact]
    public void The_road_leaves_only_after_the_intro_and_the_back_key_does_nothing()
    {
        using var rig = Open(r => r.EmailAccount());
        rig.App.Driver.Back();
        rig.App.Driver.Advance(1.5f);
        Assert.Equal(InitialScreen.Name, rig.App.Runtime.CurrentScreen);
        // Sign-in has already settled while the first screen is still up, so what holds the road
        // back is the intro. Another 0.6 s lets it go.
        Assert.True(rig.Db.signInSettled);
        Assert.False(rig.App.Runtime.QuitRequested);
        rig.App.Driver.Advance(0.6f);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        Assert.Equal(1, rig.HomeLoads);
    }

    /// <summary>
    /// ClientCheck is caused through CheckError, AppKey and UserKey by a stored value of the wrong
    /// type, and the other four by the Fail callback.
    /// </summary>
    public enum Break { ClientCheck, AppRead, AppKey, UserRead, UserKey, NewRecord, GuestSignIn }

    [Theory]
    [InlineData(Break.ClientCheck, "Initial.problem.check")]
    [InlineData(Break.AppRead, "Initial.problem.record")]
    [InlineData(Break.AppKey, "Initial.problem.record")]
    [InlineData(Break.UserRead, "Initial.problem.record")]
    [InlineData(Break.UserKey, "Initial.problem.record")]
    [InlineData(Break.NewRecord, "Initial.problem.record")]
    [InlineData(Break.GuestSignIn, "Initial.problem.check")]
    public void A_stopped_road_shows_a_message_with_a_retry_that_carries_on(Break what, string messageKey)
    {
        bool broken = true;
        // These two cases need a new guest, so they get neither a stored account nor a login
        // screen.
        bool guest = what is Break.NewRecord or Break.GuestSignIn;
        using var rig = new CloudRig(withLogin: !guest);
        if (!guest) rig.EmailAccount();
        var refused = new ServiceError(8, "Permission denied");
        rig.Cloud.CheckError = what == Break.ClientCheck ? new ServiceError(2, "Unavailable") : null;
        // The lambda captures the variable broken, so clearing it later lifts the refusal without
        // replacing the callback. NewRecord matches on a prefix because the guest's id is not
        // known beforehand.
        rig.Cloud.Fail = (kind, path) => !broken ? null : (what, kind, path) switch
        {
            (Break.AppRead, "read", "App") => refused,
            (Break.UserRead, "read", "Users/uid-ada") => refused,
            (Break.NewRecord, "update", _) when path.StartsWith("Users/", StringComparison.Ordinal) => refused,
            (Break.GuestSignIn, "anonymous", _) => refused,
            _ => null,
        };
        if (what == Break.AppKey) rig.Cloud.Put("App/eulaVersion", "one");
        if (what == Break.UserKey) rig.Cloud.Put("Users/uid-ada/accountStatus/isActive", 1);

        rig.StartOnFirstScreen();
        Assert.Equal(InitialScreen.Name, rig.App.Runtime.CurrentScreen);
        Assert.True(rig.App.Driver.IsShown("startUpProblemPanel"));
        Assert.True(rig.App.Driver.IsShown("kickoraTipText"));
        Assert.Equal(LanguageManager.Instance.Translate(messageKey), rig.App.Driver.Text("startUpProblemText"));

        // The cause has to be gone before the tap, or the retry would meet it again.
        broken = false;
        rig.Cloud.CheckError = null;
        if (what == Break.AppKey) rig.Cloud.Put("App/eulaVersion", 1);
        if (what == Break.UserKey) rig.Cloud.Put("Users/uid-ada/accountStatus/isActive", true);
        rig.App.Driver.Tap("retryButton");
        Assert.False(rig.App.Driver.IsShown("startUpProblemPanel"));
        rig.Settle();
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        Assert.Equal(DatabaseManager.StartUpProblem.None, rig.Db.startUpProblem);
    }
}
