/*
 * Exercises two platform services through fakes: the in-app review request on the AdminMenu
 * screen, and the logging of push events. The review tests tap sendRequestButton and read the
 * status label, to which the routine adds a line per step, while FakeReviewClient sets failures or
 * holds a step open. The push tests raise events on FakePushClient and read the log after a Step,
 * because the events are handled on the frame loop. The device matters in opposite ways: the
 * review runs only on a phone, and push events are not logged there.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

public class ReviewAndPushTests
{
    /// <summary>
    /// The caller owns the returned app and must dispose it. The store can still be set up after
    /// this, as long as that is done before the tap.
    /// </summary>
    private static (TestApp t, FakeReviewClient store) OpenMenu(bool mobile)
    {
        var store = new FakeReviewClient();
        var platform = new PlatformServices { Device = new FixedDeviceInfo { IsMobile = mobile }, Review = store };
        var t = new TestApp(platform: platform).Open("AdminMenu");
        return (t, store);
    }

    /// <summary>
    /// The columns are the case's name, the request's error code, the launch's error code and the
    /// expected status. Null means success, so a code of 0 is still a failure. Each step puts a
    /// line break before its text, so the status begins with one.
    /// </summary>
    public static readonly TheoryData<string, int?, int?, string> Runs = new()
    {
        { "success", null, null, "\nRequest sent.\nRequest flow operation.\nLaunch operation\nSUCCESS !" },
        { "flow request fails", 3, null, "\nRequest sent.\nRequest flow operation.\nRequest flow operation error." },
        { "flow request fails whatever the launch would do", -1, 7, "\nRequest sent.\nRequest flow operation.\nRequest flow operation error." },
        { "launch fails", null, 2, "\nRequest sent.\nRequest flow operation.\nLaunch operation\nLaunch error." },
        { "launch fails with code zero", null, 0, "\nRequest sent.\nRequest flow operation.\nLaunch operation\nLaunch error." },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_request_on_the_phone_logs_each_step_in_the_status(string why, int? requestError, int? launchError, string status)
    {
        var (t, store) = OpenMenu(mobile: true);
        using (t)
        {
            store.RequestErrorCode = requestError;
            store.LaunchErrorCode = launchError;
            t.Driver.Tap("sendRequestButton", 4);
            // Assert.True is used so that the failure message can name the case.
            Assert.True(status == t.Driver.Text("status"), why + ": " + t.Driver.Text("status"));
            Assert.Equal(1, store.ManagersCreated);
            // A failed request ends the routine before the launch, whatever the launch's code is.
            Assert.Equal(requestError == null ? 1 : 0, store.Launched.Count);
            Assert.Null(t.Runtime.FindObjectOfType<InAppReview>().playReviewInfo);
        }
    }

    [Fact]
    public void The_routine_waits_for_the_store_a_frame_at_a_time()
    {
        var (t, store) = OpenMenu(mobile: true);
        using (t)
        {
            // Set before the tap, so the request itself stays pending through the five frames that
            // follow.
            store.Hold = true;
            t.Driver.Tap("sendRequestButton", 5);
            Assert.Equal("\nRequest sent.", t.Driver.Text("status"));
            // Releases the request only. Hold is still true, so the launch that follows is held in
            // turn and needs the second CompleteHeld.
            store.CompleteHeld();
            t.Driver.Step(2);
            Assert.Equal("\nRequest sent.\nRequest flow operation.\nLaunch operation", t.Driver.Text("status"));
            var review = t.Runtime.FindObjectOfType<InAppReview>();
            Assert.NotNull(review.playReviewInfo);
            // The object the request produced must be the very one handed to the launch.
            Assert.Same(review.playReviewInfo, Assert.Single(store.Launched));
            store.CompleteHeld();
            t.Driver.Step(2);
            Assert.EndsWith("\nLaunch operation\nSUCCESS !", t.Driver.Text("status"));
            Assert.Null(review.playReviewInfo);
        }
    }

    [Fact]
    public void Two_quick_presses_run_two_routines()
    {
        var (t, store) = OpenMenu(mobile: true);
        using (t)
        {
            // No frames run after this tap, so the second press arrives before the first routine
            // can finish. The six frames after the second let both end.
            t.Driver.Tap("sendRequestButton", 0);
            t.Driver.Tap("sendRequestButton", 6);
            string s = t.Driver.Text("status");
            // Split gives one piece more than there are markers: two markers make three pieces,
            // less one is 2.
            Assert.Equal(2, s.Split("\nRequest sent.").Length - 1);
            Assert.Equal(2, s.Split("\nSUCCESS !").Length - 1);
            Assert.Equal(2, store.ManagersCreated);
        }
    }

    [Fact]
    public void Off_the_phone_a_press_does_nothing()
    {
        var (t, store) = OpenMenu(mobile: false);
        using (t)
        {
            t.Driver.Tap("sendRequestButton", 4);
            Assert.Equal("", t.Driver.Text("status"));
            Assert.Equal(0, store.ManagersCreated);
        }
    }

    [Fact]
    public void Push_events_are_logged_on_the_frame_loop_and_the_token_never_is()
    {
        var push = new FakePushClient();
        using var t = new TestApp(platform: new PlatformServices { Push = push }).Open("Home");
        const string token = "tok-SECRET-123";
        push.RaiseToken(t.Runtime, token);
        push.RaiseMessage(t.Runtime, new PushMessage { From = "/topics/news" });
        // Raising an event only queues the work; nothing is logged until the next frame.
        Assert.False(t.Logged(Logger.Info, "Received a new message from: /topics/news"));
        t.Driver.Step();
        Assert.True(t.Logged(Logger.Info, "Received a registration token."));
        Assert.True(t.Logged(Logger.Info, "Received a new message from: /topics/news"));
        // Looks through entries of every level, so the token must not turn up in a warning or an
        // error either.
        lock (t.Log) Assert.DoesNotContain(t.Log, l => l.text.Contains(token));
    }

    [Fact]
    public void Push_events_are_subscribed_once_for_the_whole_run()
    {
        var push = new FakePushClient();
        using var t = new TestApp(platform: new PlatformServices { Push = push }).Open("Home");
        // Leaving Home and coming back would add a second subscriber if opening a screen
        // subscribed, and each message would then be logged twice.
        t.Open("ContactUs");
        t.Open("Home");
        Assert.Equal(1, push.TokenSubscribers);
        Assert.Equal(1, push.MessageSubscribers);
        push.RaiseMessage(t.Runtime, new PushMessage { From = "sender-1" });
        t.Driver.Step();
        lock (t.Log) Assert.Single(t.Log, l => l.text == "Received a new message from: sender-1");
    }

    [Fact]
    public void On_the_phone_nothing_is_logged()
    {
        var push = new FakePushClient();
        var platform = new PlatformServices { Push = push, Device = new FixedDeviceInfo { IsMobile = true } };
        using var t = new TestApp(platform: platform).Open("Home");
        push.RaiseMessage(t.Runtime, new PushMessage { From = "x" });
        push.RaiseToken(t.Runtime, "t");
        // This frame is what makes the test mean something: before a step the log would lack these
        // lines on any device.
        t.Driver.Step();
        Assert.False(t.Logged(Logger.Info, "Received a new message from: x"));
        Assert.False(t.Logged(Logger.Info, "Received a registration token."));
    }
}
