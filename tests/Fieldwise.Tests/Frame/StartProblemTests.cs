/*
 * Follows a failed start from the store file to the window. The first test runs DesktopStart.Begin
 * on a store file of plain text and compares Problem with what reached the error output. The
 * second hands a fixed reason to StartProblemScreen.CreateRuntime and drives that screen headless
 * until it asks to quit. The two share no state.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

public class StartProblemTests
{
    [Fact]
    public void A_damaged_store_refuses_the_start_and_keeps_the_reason_for_the_window()
    {
        string dir = Directory.CreateTempSubdirectory("fw-start-").FullName;
        try
        {
            string store = Path.Combine(dir, "store.db");
            File.WriteAllText(store, "these are somebody's bytes, not a store");
            AppOptions o = AppOptions.Parse(new[] { "--data-dir", dir }, out string error, AppSetup.ScreenNames());
            Assert.Null(error);
            var err = new StringWriter();
            TextWriter old = Console.Error;
            // Console.Error belongs to the whole process, so the old writer goes back in the
            // finally even when an assertion fails.
            Console.SetError(err);
            DesktopStart start;
            try
            {
                start = DesktopStart.Begin(o);
                // The checks run on threads of their own and always come to an answer.
                Assert.True(start.Checks.Wait(TimeSpan.FromSeconds(30)), "the start's checks never finished");
                // Result blocks without a time limit on an unfinished task, so it is read only
                // after Wait has returned true.
                Assert.Equal(1, start.Checks.Result);
            }
            finally { Console.SetError(old); }
            Assert.Contains(store, start.Problem);
            // The window says what the error output says.
            Assert.Contains("error: " + start.Problem, err.ToString());
            // A refused start must leave the file's text as it was.
            Assert.Equal("these are somebody's bytes, not a store", File.ReadAllText(store));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("quit button")]
    [InlineData("back key")]
    public void The_window_shows_the_reason_and_quits_on_its_button_or_the_back_key(string how)
    {
        const string why = "The store file /x/store.db is damaged (it is not a store file).";
        Runtime rt = StartProblemScreen.CreateRuntime(new HeadlessBackend(), null, why);
        var d = new ScreenDriver(rt);
        try
        {
            d.Step(2);
            Assert.Equal(StartProblemScreen.Name, rt.CurrentScreen);
            Assert.Equal(why, d.Text("startProblemText"));
            Assert.Equal(StartProblemScreen.Title, d.Text("startProblemTitle"));
            Assert.Equal("Quit", d.Text("quitButtonText"));
            // Checked before the input, so that the true below can only come from the tap or the
            // back key.
            Assert.False(rt.QuitRequested);
            if (how == "quit button") d.Tap("quitButton");
            else d.Back();
            Assert.True(rt.QuitRequested);
        }
        finally { rt.Shutdown(); }
    }
}
