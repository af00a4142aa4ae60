/*
 * Exercises the account requests of AuthManager, from sign-up and sign-in to password, e-mail and
 * deletion, on a headless app with in-memory services. A test builds a CloudRig, starts it so that
 * it rests on Home or Login, makes a request and calls Settle to run the frames in which the
 * result arrives. It then compares the error fields, the current screen and the stored record.
 * Refusals that the data cannot provoke are injected through Cloud.Fail, which sees the kind of
 * call and its path.
 */
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud;

public class AuthManagerTests
{
    /// <summary>A rig signed in with the e-mail account, on Home.</summary>
    private static CloudRig SignedIn()
    {
        var rig = new CloudRig(withLogin: true);
        rig.EmailAccount();
        rig.StartOnFirstScreen();
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        return rig;
    }

    /// <summary>
    /// Pairs a code with the table key expected for it. 4242 and -77 have no entry of their own and
    /// fall back to "1000".
    /// </summary>
    public static readonly TheoryData<int, string> Codes = new()
    {
        { 37, "37" }, { 38, "38" }, { 11, "11" }, { 6, "6" }, { 23, "23" }, { 14, "14" }, { 12, "12" }, { 13, "13" }, { 18, "18" },
        { -1, "-1" }, { 0, "0" }, { 4242, "1000" }, { -77, "1000" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_message_is_the_table_entry_for_the_code_or_for_1000(int code, string key)
    {
        // Covers language indexes 0 to 8 of each entry.
        for (int lang = 0; lang <= 8; lang++)
            Assert.Equal(TranslateDatabase.authenticationExceptions[key][lang],
                AuthManager.Message(new ServiceError(code, "x"), TranslateDatabase.authenticationExceptions, lang));
        Assert.Equal("", AuthManager.Message(null, TranslateDatabase.authenticationExceptions, 0));
        // This table need not hold the same keys, so the expected text falls back to "1000"
        // whenever the key is absent.
        Assert.Equal(TranslateDatabase.realtimeDatabaseExceptions.ContainsKey(key) ? TranslateDatabase.realtimeDatabaseExceptions[key][1]
                : TranslateDatabase.realtimeDatabaseExceptions["1000"][1],
            AuthManager.Message(new ServiceError(code, "x"), TranslateDatabase.realtimeDatabaseExceptions, 1));
    }

    public enum Flow { SignUp, Guest, SignIn, Reset }

    public static readonly TheoryData<Flow, string, string, int> Failures = new()
    {
        { Flow.SignUp, "", "secret1", 37 },
        { Flow.SignUp, "a@b.c", "", 38 },
        { Flow.SignUp, "not-an-address", "secret1", 11 },
        { Flow.SignUp, "ADA@example.com", "secret1", 6 },
        { Flow.SignUp, "b@b.c", "abc", 23 },
        { Flow.SignIn, "nobody@b.c", "secret1", 14 },
        { Flow.SignIn, "ada@example.com", "wrong!!", 12 },
        { Flow.SignIn, "", "x", 37 },
        { Flow.Reset, "nobody@b.c", null, 14 },
        { Flow.Guest, null, null, 17 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_fills_its_own_field_and_nothing_else_moves(Flow flow, string email, string password, int code)
    {
        using var rig = new CloudRig(withLogin: true);
        // The account exists but is not the current user, so the app comes to rest on Login.
        rig.EmailAccount(remembered: false);
        // A guest login has no input that could be wrong, so its failure is injected, and only for
        // the "anonymous" call.
        if (flow == Flow.Guest) rig.Cloud.Fail = (kind, _) => kind == "anonymous" ? new ServiceError(17, "refused") : null;
        rig.StartOnFirstScreen();
        AuthManager a = rig.Auth;
        switch (flow)
        {
            case Flow.SignUp: a.SignUp(email, password); break;
            case Flow.Guest: a.GuestLogin(); break;
            case Flow.SignIn: a.SignIn(email, password); break;
            case Flow.Reset: a.SendPasswordResetMail(email); break;
        }
        rig.Settle(5);
        // Sign-up and guest login share one field; sign-in and the reset mail have their own.
        ServiceError field = flow switch
        {
            Flow.SignUp or Flow.Guest => a.errorSignUp,
            Flow.SignIn => a.errorLogin,
            _ => a.errorAccount,
        };
        Assert.Equal(code, field?.Code);
        Assert.Equal("Login", rig.App.Runtime.CurrentScreen);
        Assert.Null(rig.User.userId);
        // This field becomes 1 when a reset mail succeeds, so 0 means that no success was
        // reported.
        Assert.Equal(0, a.errorResetPassword);
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.Contains("   :   "));
    }

    [Fact]
    public void A_second_reset_request_reports_its_own_result()
    {
        using var rig = new CloudRig(withLogin: true);
        rig.EmailAccount(remembered: false);
        rig.StartOnFirstScreen();
        rig.Auth.SendPasswordResetMail("ada@example.com");
        rig.Settle(3);
        // Despite its name, the field reports success with 1; a failure leaves a ServiceError in
        // errorAccount instead.
        Assert.Equal(1, rig.Auth.errorResetPassword);
        Assert.Null(rig.Auth.errorAccount);

        // The checks around this call show that the earlier 1 is dropped at once, before any frame
        // runs, so a screen cannot take it for the new result.
        rig.Auth.SendPasswordResetMail("nobody@example.com");
        // The request itself starts clear.
        Assert.Equal(0, rig.Auth.errorResetPassword);
        rig.Settle(3);
        Assert.Equal(0, rig.Auth.errorResetPassword);
        Assert.Equal(14, rig.Auth.errorAccount?.Code);

        rig.Auth.SendPasswordResetMail("ada@example.com");
        rig.Settle(3);
        Assert.Equal(1, rig.Auth.errorResetPassword);
        Assert.Null(rig.Auth.errorAccount);
        // The unknown address left no entry: only the two successful requests count.
        Assert.Equal(new[] { "ada@example.com", "ada@example.com" }, rig.Cloud.Auth.ResetMails);
    }

    [Fact]
    public void Set_null_error_codes_clears_all_five_fields()
    {
        using var rig = SignedIn();
        AuthManager a = rig.Auth;
        // The fields are filled by hand, each with a value other than its cleared state, so no
        // request is needed.
        a.errorSignUp = a.errorLogin = a.errorAccount = new ServiceError(1, "x");
        a.errorResetPassword = a.errorChangePassword = 1;
        a.SetNullErrorCodes();
        Assert.Null(a.errorSignUp);
        Assert.Null(a.errorLogin);
        Assert.Null(a.errorAccount);
        Assert.Equal(0, a.errorResetPassword);
        Assert.Equal(0, a.errorChangePassword);
    }

    [Fact]
    public void An_email_change_stores_the_address_signs_out_and_opens_Login()
    {
        using var rig = SignedIn();
        // A stale sign-in error is planted, because the Login screen opened by the change should
        // not show it.
        rig.Auth.errorLogin = new ServiceError(12, "old");
        // The arguments are the current address, the password and the new address; the first two
        // serve to reauthenticate.
        rig.Auth.UpdateEmail("ada@example.com", "secret1", "ada@new.example");
        rig.Settle(5);
        Assert.Equal("ada@new.example", rig.Cloud.TextAt("Users/uid-ada/accountInfos/email"));
        Assert.Equal("ada@new.example", rig.User.email);
        // The change ends the session, so the sign-in further down has to use the new address.
        Assert.Null(rig.Cloud.Auth.CurrentUser);
        Assert.Null(rig.Auth.errorLogin);
        Assert.Equal("Login", rig.App.Runtime.CurrentScreen);
        Assert.True(rig.App.Logged(1, "SignOut  :   Account logged out."));
        Assert.Equal(1, rig.Db.ListenerCount("ListenUpdateEmail", "uid-ada"));

        // Signing in again runs the loads a second time in the same process.
        rig.Auth.SignIn("ada@new.example", "secret1");
        rig.Settle(5);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        // One comes from the start with the remembered user and one from this sign-in.
        Assert.Equal(2, rig.Db.ListenerCount("ListenLogin", "uid-ada"));
    }

    [Fact]
    public void Reauthentication_with_wrong_or_foreign_credentials_changes_nothing()
    {
        using var rig = SignedIn();
        // Bob exists and his password is right, so the second attempt is refused with 18 for
        // belonging to another user, not with 12 for a wrong password.
        rig.Cloud.Auth.Users.Add(new FakeUser { UserId = "uid-bob", Email = "bob@example.com", Password = "secret2" });
        rig.Auth.UpdateEmail("ada@example.com", "nope!!", "x@y.z");
        rig.Settle(5);
        Assert.Equal(12, rig.Auth.errorAccount?.Code);
        rig.Auth.UpdatePassword("bob@example.com", "secret2", "another1");
        rig.Settle(5);
        Assert.Equal(18, rig.Auth.errorAccount?.Code);
        Assert.Equal("ada@example.com", rig.Cloud.TextAt("Users/uid-ada/accountInfos/email"));
        // Ada was added first, so index 0 is her account, still with the old password.
        Assert.Equal("secret1", rig.Cloud.Auth.Users[0].Password);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
    }

    [Fact]
    public void A_password_change_opens_Login_and_stays_signed_in()
    {
        using var rig = SignedIn();
        rig.Auth.UpdatePassword("ada@example.com", "secret1", "better12");
        rig.Settle(5);
        // As with the reset mail, 1 stands for success here.
        Assert.Equal(1, rig.Auth.errorChangePassword);
        Assert.Equal("Login", rig.App.Runtime.CurrentScreen);
        // Unlike an e-mail change, which also leads to Login, this keeps the session.
        Assert.NotNull(rig.Cloud.Auth.CurrentUser);
        Assert.Equal("better12", rig.Cloud.Auth.Users[0].Password);
    }

    [Fact]
    public void No_current_user_logs_Null_writes_nothing_and_tells_the_screen()
    {
        using var rig = SignedIn();
        // Signs out at the service alone, without going through AuthManager, so the app is still
        // on Home when the requests find no current user.
        rig.Cloud.Auth.SignOut();
        rig.Auth.Delete("ada@example.com", "secret1");
        rig.Auth.UpdateDisplayName("someone");
        rig.Settle(3);
        Assert.True(rig.App.Logged(3, "Delete   :   Null"));
        // The screen that asked gets a result to show rather than a busy overlay without end.
        Assert.Equal(AuthErrorCodes.NoCurrentUser, rig.Auth.errorAccount?.Code);
        // Deletion would have turned this to "False", so the stored record was not touched.
        Assert.Equal("True", rig.Cloud.TextAt("Users/uid-ada/accountStatus/isActive"));
    }

    // ---------- deletion ----------

    [Fact]
    public void A_deletion_marks_the_record_deletes_the_account_and_only_then_opens_SignUp()
    {
        using var rig = SignedIn();
        // An older error is planted so that the null check below proves a successful deletion
        // clears it.
        rig.Auth.errorAccount = new ServiceError(12, "earlier");
        rig.Auth.Delete("ada@example.com", "secret1");
        rig.Settle(5);
        Assert.Equal("SignUp", rig.App.Runtime.CurrentScreen);
        Assert.Equal("False", rig.Cloud.TextAt("Users/uid-ada/accountStatus/isActive"));
        Assert.NotNull(rig.Cloud.TextAt("Users/uid-ada/accountInfos/deleteAccountTimestamp"));
        Assert.NotNull(rig.Cloud.TextAt("Users/uid-ada/accountInfos/deleteAccountTime"));
        // The account is gone from the service, while the database record stays behind, marked
        // inactive and stamped with the deletion time.
        Assert.Empty(rig.Cloud.Auth.Users);
        Assert.Null(rig.Auth.errorAccount);
        // The in-memory record is left as it was.
        Assert.True(rig.User.isActive);
    }

    /// <summary>
    /// Names the step of the deletion that the test makes fail.
    /// </summary>
    public enum DeleteFailure { Reauthentication, RecordWrite, AccountDeletion }

    [Theory]
    [InlineData(DeleteFailure.Reauthentication)]
    [InlineData(DeleteFailure.RecordWrite)]
    [InlineData(DeleteFailure.AccountDeletion)]
    public void A_failed_deletion_keeps_the_account_active_reports_and_stays(DeleteFailure failure)
    {
        using var rig = SignedIn();
        // The refused record write carries code 8 and the other two 17; the same object supplies
        // the code expected below.
        var error = new ServiceError(failure == DeleteFailure.RecordWrite ? 8 : 17, "refused");
        // Each case refuses one kind of call and lets the rest through. The write is also matched
        // by its exact path, so updates elsewhere still succeed.
        rig.Cloud.Fail = (kind, path) => failure switch
        {
            DeleteFailure.Reauthentication when kind == "reauthenticate" => error,
            DeleteFailure.RecordWrite when kind == "update" && path == "Users/uid-ada" => error,
            DeleteFailure.AccountDeletion when kind == "deleteUser" => error,
            _ => null,
        };
        rig.Auth.Delete("ada@example.com", "secret1");
        rig.Settle(5);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        Assert.Equal(error.Code, rig.Auth.errorAccount?.Code);
        Assert.Single(rig.Cloud.Auth.Users);
        // Must hold even when the refusal comes from the account deletion itself, or a user who
        // can still sign in would have a record marked inactive.
        Assert.Equal("True", rig.Cloud.TextAt("Users/uid-ada/accountStatus/isActive"));
        // Only a refused reauthentication is required to leave no deletion time; for the other two
        // cases the test says nothing about it.
        if (failure == DeleteFailure.Reauthentication)
            Assert.Null(rig.Cloud.TextAt("Users/uid-ada/accountInfos/deleteAccountTime"));
    }

    [Fact]
    public void A_failed_display_name_change_leaves_its_error_in_the_account_field()
    {
        using var rig = SignedIn();
        // Set after the sign-in, so only the display-name call made from here on is refused.
        rig.Cloud.Fail = (kind, _) => kind == "displayName" ? new ServiceError(17, "no") : null;
        rig.Db.SetUsername("adalove");
        rig.Settle(5);
        // The user name counts as changed although the display name was refused: both outcomes are
        // reported, each in its own place. UsernameSuccessSeen also accepts the text on Home,
        // since the panel there clears the flag.
        Assert.True(rig.UsernameSuccessSeen);
        Assert.Equal(17, rig.Auth.errorAccount?.Code);
    }
}
