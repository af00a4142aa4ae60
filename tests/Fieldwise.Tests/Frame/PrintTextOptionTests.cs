/*
 * Checks the --print-text option from both ends: how AppOptions.Parse collects the names, and what
 * App.PrintTexts writes for them against a running TestApp. The printing tests open a screen,
 * drive it through t.Driver and compare a StringWriter's content with name="value" lines. A name
 * may end in :shown, which asks for what is on view instead of the stored text. Expected strings
 * use a bare \n, so the output is normalised from \r\n first.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

public class PrintTextOptionTests
{
    [Fact]
    public void Print_text_names_are_collected_in_order_and_a_blank_one_is_refused()
    {
        AppOptions o = AppOptions.Parse(new[] { "--print-text", "searchByNameForm", "--print-text", "titleText" }, out string error);
        Assert.Null(error);
        Assert.Equal(new[] { "searchByNameForm", "titleText" }, o.PrintText);
        AppOptions.Parse(new[] { "--print-text", " " }, out error);
        Assert.NotNull(error);
        // As the last argument the option has no value to take, which is an error just as a blank
        // value is.
        AppOptions.Parse(new[] { "--print-text" }, out error);
        Assert.NotNull(error);
    }

    [Fact]
    public void Fields_and_labels_print_as_json_strings_and_a_missing_name_says_so()
    {
        using var t = new TestApp().WithRecords();
        t.Open("Scout");
        t.Driver.Find("searchByNameForm").Get<TextInput>().Text = "Yılmaz \"Jr\"";
        var to = new StringWriter();
        // The count of missing names is what fails a strict run.
        Assert.Equal(1, App.PrintTexts(t.Runtime, new[] { "searchByNameForm", "nothingNamedSo" }, to));
        // The inner quotes are escaped but the letter ı is not, and a missing name gets a line
        // with no equals sign.
        Assert.Equal("searchByNameForm=\"Yılmaz \\\"Jr\\\"\"\nnothingNamedSo is missing\n", to.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_field_s_shown_lines_print_with_the_shown_suffix()
    {
        using var t = new TestApp().WithRecords();
        t.Open("ContactUs");
        t.Driver.Tap("mailForm");
        t.Driver.Send(new TextTyped(string.Join("\n", Enumerable.Range(1, 40).Select(i => "line " + i))));
        t.Driver.Step();
        var to = new StringWriter();
        Assert.Equal(1, App.PrintTexts(t.Runtime, new[] { "mailForm:shown", "nothingNamedSo:shown" }, to));
        string printed = to.ToString().Replace("\r\n", "\n");
        // The box shows the end of the text, where the caret is, and not its start.
        Assert.Matches("^mailForm:shown=\"(line \\d+\\\\n)+line 40\"\n", printed);
        Assert.DoesNotContain("line 1\\n", printed);
        Assert.EndsWith("nothingNamedSo:shown is missing\n", printed);
    }

    [Fact]
    public void Shown_prints_a_label_s_text_only_while_it_and_its_panel_are_on_view()
    {
        using var t = new TestApp().WithRecords();
        t.Open("Login");
        string[] names = { "resetPasswordTitle:shown", "resetPasswordTitle", "loginButton:shown" };
        var hidden = new StringWriter();
        // The hidden title counts as found, so the number of missing names is 0 even though its
        // shown text is empty.
        Assert.Equal(0, App.PrintTexts(t.Runtime, names, hidden));
        // The reset form's box is hidden until "Forgot password?": its title prints empty, as on screen.
        Assert.Equal("resetPasswordTitle:shown=\"\"\nresetPasswordTitle=\"Reset password\"\nloginButton:shown=\"Sign In\"\n",
            hidden.ToString().Replace("\r\n", "\n"));
        t.Driver.Tap("forgotPasswordButton");
        var open = new StringWriter();
        App.PrintTexts(t.Runtime, names.Take(1), open);
        Assert.Equal("resetPasswordTitle:shown=\"Reset password\"\n", open.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_switch_prints_its_state_not_its_caption()
    {
        using var t = new TestApp().WithRecords();
        t.Open("SignUp");
        var to = new StringWriter();
        App.PrintTexts(t.Runtime, new[] { "privacyPolicyAcceptToggle" }, to);
        t.Driver.Tap("privacyPolicyAcceptToggle");
        // Both calls write to the same writer, so the two lines show the state before and after
        // the tap.
        App.PrintTexts(t.Runtime, new[] { "privacyPolicyAcceptToggle" }, to);
        Assert.Equal("privacyPolicyAcceptToggle=\"off\"\nprivacyPolicyAcceptToggle=\"on\"\n", to.ToString().Replace("\r\n", "\n"));
    }
}
