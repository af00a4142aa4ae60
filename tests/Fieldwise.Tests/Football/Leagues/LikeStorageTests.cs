/*
 * Taps the like button on a player's card and checks what reaches the stored user record, and how
 * memory and card go back when the write fails. SignedIn seeds a fake cloud, signs a rig in on it
 * and walks to Ashford's player list; a test then opens a player and taps like. Writes finish
 * while frames run, so checks wait on the cloud's pending work and on the expected state. Stored
 * and StoredList build their paths from the signed-in user's id, so they need a rig that has
 * signed in. The last test uses the embedded services and reads back through the service itself.
 */
using Fieldwise.Services;
using Fieldwise.Tests.Cloud;

namespace Fieldwise.Tests.Football.Leagues;

/// <summary>The card's like button through the data service into the stored user record.</summary>
public class LikeStorageTests
{
    /// <summary>
    /// The rig comes back undisposed, so the caller must put it in a using block.
    /// </summary>
    private static (LeaguesRig rig, FakeCloud cloud) SignedIn(params string[] liked)
    {
        var cloud = new FakeCloud();
        cloud.Put("", CloudRig.LoadSeed());
        // The rig runs this callback once the sign-in has settled, so these likes replace whatever
        // the sign-in read. Count and list are set together because the like limit is checked
        // against the count.
        var rig = new LeaguesRig(u =>
        {
            u.likedPlayers.Clear();
            u.likedPlayers.AddRange(liked);
            u.likedPlayersCount = liked.Length;
        }, services: cloud.Services());
        rig.Open("LeaguesOverview");
        rig.TapLeague("England");
        rig.TapTeam("Ashford");
        return (rig, cloud);
    }

    private static string Stored(FakeCloud cloud, string key)
        => cloud.TextAt("Users/" + UserManager.Instance.userId + "/savedPlayersStatus/" + key);

    private static List<string> StoredList(FakeCloud cloud)
    {
        // The stored list may come back as a sequence or as a dictionary keyed by index. The keys
        // are sorted as numbers, since as text "10" would come before "2". A missing value counts
        // as an empty list.
        object v = cloud.Get("Users/" + UserManager.Instance.userId + "/savedPlayersStatus/savedPlayersList");
        return v switch
        {
            null => new List<string>(),
            IEnumerable<object> items => items.Select(i => i?.ToString()).ToList(),
            Dictionary<string, object> d => d.OrderBy(p => int.Parse(p.Key)).Select(p => p.Value?.ToString()).ToList(),
            _ => throw new InvalidOperationException("unexpected stored list " + v.GetType()),
        };
    }

    [Fact]
    public void A_like_and_an_unlike_are_written_to_the_user_s_record()
    {
        (LeaguesRig rig, FakeCloud cloud) = SignedIn("p2");
        using (rig)
        {
            rig.TapPlayer("p1");
            rig.Tap("likeButton");
            // Pending is also zero when nothing has been sent yet, so the length of the stored
            // list is awaited as well.
            Assert.True(rig.App.RunUntil(() => cloud.Pending == 0 && StoredList(cloud).Count == 2));
            Assert.Equal(new[] { "p2", "p1" }, StoredList(cloud));
            Assert.Equal("2", Stored(cloud, "savedPlayersCount"));
            Assert.Equal(2, UserManager.Instance.likedPlayersCount);

            rig.Tap("likeButton");
            Assert.True(rig.App.RunUntil(() => cloud.Pending == 0 && StoredList(cloud).Count == 1));
            Assert.Equal(new[] { "p2" }, StoredList(cloud));
            Assert.Equal("1", Stored(cloud, "savedPlayersCount"));
        }
    }

    [Theory]
    [InlineData(false, "Something went wrong.")]
    [InlineData(true, "Connection error. Please check your internet and try again.")]
    public void A_failed_write_takes_the_like_back_says_why_and_the_card_shows_it(bool serviceAway, string message)
    {
        (LeaguesRig rig, FakeCloud cloud) = SignedIn();
        using (rig)
        {
            rig.TapPlayer("p1");
            PlayerDetail card = rig.Find<PlayerDetail>();
            // As the hosted client fails a request that was never answered.
            cloud.Fail = (kind, path) => path.Contains("Users/") ? new ServiceError(TreeErrorCodes.OperationFailed, "no answer") : null;
            // Both cases use the same failing answer; this flag alone decides which message the
            // user gets.
            cloud.Unreachable = serviceAway;
            rig.Driver.Tap("likeButton");
            Assert.True(rig.App.RunUntil(() => cloud.Pending == 0 && !UserManager.Instance.likedPlayers.Contains("p1")));
            // The wait ends as soon as the list has lost p1; one more frame runs before the card's
            // mark is read.
            rig.Driver.Step();
            Assert.Equal(card.colors.transparent, card.likeActivity.Color);
            Assert.Equal(0, UserManager.Instance.likedPlayersCount);
            Assert.Empty(StoredList(cloud));
            Assert.True(rig.App.Logged(3, "UpdateLikedPlayers"));
            Assert.Equal(message, Toast.Shown(rig.App.Runtime));

            // Once the store takes writes again the same tap likes the player, and nothing says it failed.
            cloud.Fail = (_, _) => null;
            cloud.Unreachable = false;
            // Waits until the failure toast has run out, so the null check at the end speaks of
            // the second like.
            rig.Driver.Advance(Toast.ShowSeconds + 0.5f);
            rig.Driver.Tap("likeButton");
            Assert.True(rig.App.RunUntil(() => cloud.Pending == 0 && UserManager.Instance.likedPlayersCount == 1));
            Assert.Equal(new[] { "p1" }, StoredList(cloud));
            Assert.Null(Toast.Shown(rig.App.Runtime));
        }
    }

    /// <summary>
    /// p1 stands in the middle on purpose: putting him back by appending would give p2, p3, p1.
    /// </summary>
    [Fact]
    public void A_failed_unlike_puts_the_player_back_in_his_place()
    {
        (LeaguesRig rig, FakeCloud cloud) = SignedIn("p2", "p1", "p3");
        using (rig)
        {
            rig.TapPlayer("p1");
            cloud.Fail = (kind, path) => path.Contains("Users/") ? new ServiceError(1, "refused") : null;
            rig.Driver.Tap("likeButton");
            Assert.True(rig.App.RunUntil(() => cloud.Pending == 0 && UserManager.Instance.likedPlayers.Contains("p1")));
            Assert.Equal(new[] { "p2", "p1", "p3" }, UserManager.Instance.likedPlayers);
        }
    }

    [Fact]
    public void On_the_embedded_services_a_like_survives_a_new_sign_in_read()
    {
        using var rig = new LeaguesRig(signIn: true);
        rig.Open("LeaguesOverview");
        rig.TapLeague("England");
        rig.TapTeam("Ashford");
        rig.TapPlayer("p3");
        rig.Tap("likeButton");
        // There is no fake cloud to ask for pending work here, so the test waits for the count,
        // which follows a completed write.
        Assert.True(rig.App.RunUntil(() => UserManager.Instance.likedPlayersCount == 1));
        // Read back what the service stored, as the next sign-in would.
        List<string> stored = null;
        // The answer arrives while frames run; stored stays null until then, which is what the
        // next wait tests.
        rig.App.Services.Database.Ref("Users/" + UserManager.Instance.userId + "/savedPlayersStatus/savedPlayersList")
            .Read(done => stored = done.Result.Children.Select(c => c.Text).ToList());
        Assert.True(rig.App.RunUntil(() => stored != null));
        Assert.Equal(new[] { "p3" }, stored);
    }
}
