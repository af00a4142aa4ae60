/*
 * Follows the start-up road from the first screen to Login or Home against the rig's cloud, then
 * checks both the stored records and the objects filled from them. Tests prepare the cloud,
 * account or device first, because StartOnFirstScreen runs the road and settles it. The list
 * checks read static lists on InFormPlayer and Team, while user and database state comes from the
 * rig.
 */
namespace Fieldwise.Tests.Cloud;

public class RoadTests
{
    /// <summary>
    /// Remembered and EmailSignIn start with a stored account, but only the first is signed in
    /// without help. SignUp and Guest start with none, and the absence of a login screen is what
    /// turns the latter into a guest.
    /// </summary>
    public enum Account { Remembered, EmailSignIn, SignUp, Guest }

    public static readonly TheoryData<Account, bool, int> Roads = new()
    {
        // account, maintenance, how many times Home loads (a new account's Home loads again when its
        // record has been read; on the first screen both requests wait for the intro and make one)
        { Account.Remembered, false, 1 },
        { Account.Remembered, true, 1 },
        { Account.EmailSignIn, false, 1 },
        { Account.EmailSignIn, true, 1 },
        { Account.SignUp, false, 2 },
        { Account.SignUp, true, 2 },
        { Account.Guest, false, 1 },
        { Account.Guest, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_road_from_the_first_screen_ends_on_Home(Account account, bool maintenance, int homeLoads)
    {
        // Only the roads that pass through Login get that screen. The other two must reach Home
        // without a call from the test.
        using var rig = new CloudRig(withLogin: account is Account.EmailSignIn or Account.SignUp);
        if (maintenance) rig.Cloud.Put("App/serverMaintenance", true);
        if (account is Account.Remembered or Account.EmailSignIn) rig.EmailAccount(remembered: account == Account.Remembered);

        rig.StartOnFirstScreen();
        if (account == Account.EmailSignIn)
        {
            Assert.Equal("Login", rig.App.Runtime.CurrentScreen);
            rig.Auth.SignIn("ada@example.com", "secret1");
            rig.Settle();
        }
        if (account == Account.SignUp)
        {
            Assert.Equal("Login", rig.App.Runtime.CurrentScreen);
            rig.Auth.SignUp("new@example.com", "secret1");
            rig.Settle();
        }

        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        Assert.Equal(homeLoads, rig.HomeLoads);
        Assert.Equal(maintenance, rig.AppRecord.serverMaintenance);
        Assert.Equal(1, rig.AppRecord.eulaVersion);
        string uid = rig.User.userId;
        Assert.False(string.IsNullOrEmpty(uid));

        // The prepared account starts with a loginCount of 3 and a new record with 0. A normal
        // road adds one, giving 4 or 1, while maintenance leaves the stored number as it was.
        bool existing = account is Account.Remembered or Account.EmailSignIn;
        string stored = rig.Cloud.TextAt($"Users/{uid}/loginInfos/loginCount");
        if (maintenance)
        {
            // The user record is not read, so the sign-in is not counted and no list is loaded.
            Assert.Equal(existing ? "3" : "0", stored);
            Assert.Empty(InFormPlayer.inFormPlayerList);
            Assert.Empty(Team.battleLeagueTeamList);
            if (existing) Assert.Null(rig.User.email);
        }
        else
        {
            Assert.Equal(existing ? "4" : "1", stored);
            Assert.Equal(existing ? 4 : 1, rig.User.loginCount);
            Assert.Equal(12, InFormPlayer.inFormPlayerList.Count);
            Assert.Equal(16, Team.battleLeagueTeamList.Count);
            Assert.Equal(account switch { Account.SignUp => "new@example.com", Account.Guest => "", _ => "ada@example.com" }, rig.User.email);
        }
        if (!existing)
        {
            Assert.Equal(account == Account.Guest ? "Anonymous" : "Email & Password", rig.Cloud.TextAt($"Users/{uid}/signUpInfos/signUpType"));
            Assert.Equal("None", rig.User.username);
            Assert.Equal(10, rig.User.likeablePlayersLimit);
        }
        Assert.Equal(DatabaseManager.StartUpProblem.None, rig.Db.startUpProblem);
    }

    [Fact]
    public void With_no_remembered_user_and_a_sign_in_screen_the_road_stops_there_after_the_references()
    {
        // The road halts at Login with both tactics references already set and no account created,
        // so a guest must not be made when a login screen exists.
        using var rig = new CloudRig(withLogin: true).StartOnFirstScreen();
        Assert.Equal(new[] { InitialScreen.Name, "Login" }, rig.Loaded);
        Assert.Equal("Tactics", rig.Db.appTacticsDatabase.Path);
        Assert.Equal("User Tactics", rig.Db.userTacticsDatabase.Path);
        Assert.Empty(rig.Cloud.Auth.Users);
    }

    [Fact]
    public void A_remembered_user_loads_no_screen_until_Home_and_the_record_fills_the_user()
    {
        using var rig = new CloudRig();
        rig.EmailAccount();
        rig.StartOnFirstScreen();
        // Compares the whole load sequence, so a passing visit to Login or a second load of Home
        // would fail.
        Assert.Equal(new[] { InitialScreen.Name, "Home" }, rig.Loaded);
        Assert.Equal("ada", rig.User.username);
        Assert.Equal(new List<string> { "801008", "805015" }, rig.User.likedPlayers);
        Assert.Equal(1700000000L, rig.User.signUpTimestamp);
        Assert.True(rig.App.Logged(1, "AutoLogin   :   The automatic login completed."));
        Assert.True(rig.App.Logged(1, "GetUserInfos   :   The user datas getted."));
        Assert.True(rig.App.Logged(1, "GetAppInfos  :   App data getted."));
        // A second listener for the same user would mean that the road had subscribed twice.
        Assert.Equal(1, rig.Db.ListenerCount("ListenLogin", "uid-ada"));
    }

    [Fact]
    public void A_guest_record_is_written_whole_with_its_first_values()
    {
        using var rig = new CloudRig().StartOnFirstScreen();
        string uid = rig.User.userId;
        // TextAt gives null for a missing node and an empty string for one stored empty. That is
        // how the checks below tell a guest's email, written as empty, from the username, which is
        // not written. Booleans come back as "True".
        string R(string p) => rig.Cloud.TextAt($"Users/{uid}/{p}");
        Assert.Equal("", R("accountInfos/email"));
        Assert.Equal("-1", R("accountInfos/birthYear"));
        Assert.Equal("1", R("accountInfos/acceptedEulaVersion"));
        Assert.Null(R("accountInfos/username"));
        Assert.Equal("True", R("accountStatus/isActive"));
        Assert.Equal("1", R("myTactics/addableTacticsLimit"));
        Assert.Equal("0", R("savedPlayersStatus/savedPlayersCount"));
        Assert.Equal("10", R("savedPlayersStatus/savedPlayersLimit"));
        Assert.NotNull(R("signUpInfos/signUpTimestamp"));
        Assert.NotNull(R("loginInfos/lastLoginTime"));
        // A desktop run stores no device details at all.
        Assert.Null(R("signUpInfos/signUpDeviceUniqueIdentifier"));
    }

    [Fact]
    public void Home_shows_the_user_name_panel_for_a_new_guest()
    {
        using var rig = new CloudRig().StartOnFirstScreen();
        // The panel is looked for 0.3 s after the road has settled, not at once.
        rig.App.Driver.Advance(0.3f);
        Assert.True(rig.App.Driver.IsShown("usernamePanel"));
    }

    [Fact]
    public void Signing_in_twice_keeps_each_list_entry_once()
    {
        using var rig = new CloudRig();
        rig.EmailAccount();
        rig.StartOnFirstScreen();
        // Reads the app data again on the same rig. The lists are static, so a load that only
        // appended would leave 24 players and 32 teams instead of 12 and 16.
        rig.Db.GetAppInfos();
        rig.Settle();
        Assert.Equal(12, InFormPlayer.inFormPlayerList.Count);
        Assert.Equal(16, Team.battleLeagueTeamList.Count);
    }
}

public class MobileSignUpTests
{
    [Fact]
    public void On_a_phone_the_sign_up_node_keeps_the_device_hash_not_its_identifier()
    {
        using var rig = new CloudRig();
        // The device must be made mobile before the start, since the guest's sign-up node is
        // written during that run. A desktop run leaves the identifier out.
        var device = (Fieldwise.Engine.FixedDeviceInfo)rig.App.Runtime.Platform.Device;
        device.IsMobile = true;
        device.UniqueId = "my-phone-0042";
        rig.StartOnFirstScreen();
        string uid = rig.User.userId;
        string stored = rig.Cloud.TextAt($"Users/{uid}/signUpInfos/signUpDeviceUniqueIdentifier");
        Assert.NotNull(stored);
        Assert.NotEqual("my-phone-0042", stored);
        // The expected hash is rebuilt from the identifier and the salt found in the settings
        // after the run, so the salt used for the record must have been kept there. Changing how
        // either is combined or stored breaks this match.
        Assert.Equal(Stored.DeviceIdentifierHash("my-phone-0042", rig.App.Runtime.Platform.Settings.GetString(Stored.DeviceSaltKey)), stored);
        Assert.Equal("Test", rig.Cloud.TextAt($"Users/{uid}/signUpInfos/signUpDeviceModel"));
    }
}
