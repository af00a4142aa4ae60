using System.Diagnostics;
using Fieldwise.Services;
using Fieldwise.Tests.Cloud.Screens;

namespace Fieldwise.Tests.Cloud;

/// <summary>
/// A child process signs up (or in as a guest) and is SIGKILLed before, during or after the
/// account is stored, always before the app could write the user's record. The app started
/// afterwards on the same folder must end on Home with a record, the account usable.
/// </summary>
public sealed class InterruptedSignUpTests : IDisposable
{
    private const string Email = "cut.short@example.com", Password = "kick0ff!";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fieldwise-tests", "cut-" + Guid.NewGuid().ToString("N"));

    public InterruptedSignUpTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Runs the child and kills it once it printed <paramref name="killAfter"/> and <paramref name="delayMs"/> passed.</summary>
    private void SignUpKilled(string mode, string killAfter, int delayMs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fieldwise.StoreWriter.dll");
        Assert.True(File.Exists(dll), "the store writer was not built beside the tests");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, mode, folder }) psi.ArgumentList.Add(a);
        if (mode == "signup") { psi.ArgumentList.Add(Email); psi.ArgumentList.Add(Password); }
        using var p = Process.Start(psi);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            string line;
            do line = p.StandardOutput.ReadLine();
            while (line != null && !line.StartsWith(killAfter) && DateTime.UtcNow < deadline);
            Assert.True(line != null && line.StartsWith(killAfter), "the child never printed " + killAfter);
            if (delayMs > 0) Thread.Sleep(delayMs);
        }
        finally
        {
            p.Kill(); // SIGKILL: nothing is flushed or closed
            p.WaitForExit();
        }
    }

    public static TheoryData<string, string, int> KillPoints => new()
    {
        { "signup", "ready", 0 },
        { "signup", "ready", 15 },
        { "signup", "ready", 60 },
        { "signup", "signed-in", 0 },
        { "guest", "ready", 0 },
        { "guest", "ready", 15 },
        { "guest", "ready", 60 },
        { "guest", "signed-in", 0 },
    };

    [Theory, MemberData(nameof(KillPoints))]
    public void A_sign_up_killed_at_any_step_leaves_an_account_that_reaches_Home_with_its_record(string mode, string killAfter, int delayMs)
    {
        SignUpKilled(mode, killAfter, delayMs);
        string uid;
        long signedUpAt;
        using (var rig = new AccountRig(folder: folder))
        {
            rig.App.Open(InitialScreen.Name);
            rig.Until(() => (rig.Screen == "Home" && rig.Db.signInSettled) || rig.Screen == "Login", "Home or Login");
            if (rig.Screen == "Login")
            {
                rig.Settle(3);
                // The account never got stored: signing up again works, the address is free.
                Assert.NotEqual("signed-in", killAfter);
                if (mode == "signup") rig.SignUpThroughScreens(Email, Password);
                else rig.GuestThroughScreens();
            }
            else rig.Settle();
            uid = rig.User.userId;
            Assert.Equal(mode == "signup" ? Email : "", rig.Stored($"Users/{uid}/accountInfos/email"));
            Assert.Equal(mode == "signup" ? "Email & Password" : "Anonymous", rig.Stored($"Users/{uid}/signUpInfos/signUpType"));
            signedUpAt = long.Parse(rig.Stored($"Users/{uid}/signUpInfos/signUpTimestamp"));
        }
        // The next start goes straight to Home with the same record, made once.
        using (var rig = new AccountRig(folder: folder))
        {
            rig.App.Open(InitialScreen.Name);
            rig.WaitForHome();
            Assert.Equal(uid, rig.User.userId);
            Assert.Equal(signedUpAt, long.Parse(rig.Stored($"Users/{uid}/signUpInfos/signUpTimestamp")));
            Assert.Equal(signedUpAt, rig.User.signUpTimestamp);
        }
    }

    [Fact]
    public void An_account_without_a_record_that_signs_in_on_Login_gets_its_record_and_reaches_Home()
    {
        SignUpKilled("signup", "signed-in", 0);
        // Nobody is remembered: the user signs in by hand.
        File.Delete(Path.Combine(folder, EmbeddedAuth.SessionFileName));
        using var rig = new AccountRig(folder: folder);
        rig.StartOnLogin();
        rig.SignInThroughLogin(Email, Password);
        rig.WaitForHome();
        Assert.Equal(Email, rig.User.email);
        Assert.Equal(Email, rig.Stored($"Users/{rig.User.userId}/accountInfos/email"));
        Assert.Equal("10", rig.Stored($"Users/{rig.User.userId}/savedPlayersStatus/savedPlayersLimit"));
    }
}
