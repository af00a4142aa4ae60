/*
 * Exercises the text fields of the Scout screen through real input: queued text, key presses, taps
 * and a drag. The name tests start from OpenNamePanel, which returns while the panel may still be
 * moving, so they call Settle unless that movement is the point. Results are read from the field's
 * focus and text and from the scout case, which tells whether a search ran, a pop-up opened or the
 * screen went idle. The last two tests turn to the range boxes in the filter list.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Football.Scout;

/// <summary>Scout's fields as a keyboard user meets them.</summary>
public class ScoutNameFieldTests
{
    /// <summary>
    /// Hands the open rig to the caller, who must dispose it, hence the using in each test.
    /// </summary>
    private static ScoutRig OpenNamePanel()
    {
        var rig = new ScoutRig().Open();
        rig.Tap("openSearchByNameButton");
        return rig;
    }

    [Fact]
    public void The_name_panel_takes_the_keyboard_as_it_opens()
    {
        // No Settle here: the text has to reach the field before the panel has come to rest.
        using var rig = OpenNamePanel();
        // Typed at once, while the panel is still sliding in, without a click in the field.
        rig.App.Runtime.Enqueue(new TextTyped("kel"));
        rig.Driver.Step();
        rig.Settle();
        Assert.Equal("kel", rig.Driver.Text("searchByNameForm"));
        Assert.True(rig.Driver.Get<TextInput>("searchByNameForm").IsFocused);
    }

    [Fact]
    public void A_name_near_its_limit_shows_its_count_clear_of_the_search_button()
    {
        using var rig = OpenNamePanel();
        rig.Settle();
        // Two characters short of the limit, close enough for the count to be drawn.
        rig.App.Runtime.Enqueue(new TextTyped(new string('k', global::Scout.NameLimit - 2)));
        rig.Driver.Step();
        Rect count = DrawnCount.Of(rig.Driver.Get<TextInput>("searchByNameForm"));
        Rect button = rig.Driver.Find("searchByNameButton").WorldRect;
        // Asks for a gap of at least 8 between the bottom of the count and the top of the button,
        // with Y growing downwards.
        Assert.True(count.Bottom + 8 <= button.Y, $"the count ends at {count.Bottom}, against the button at {button.Y}");
    }

    [Fact]
    public void Enter_in_the_name_field_runs_the_search()
    {
        using var rig = OpenNamePanel();
        rig.Settle();
        rig.App.Runtime.Enqueue(new TextTyped("kel"));
        // The text is still queued when Enter is pressed, so the search must see all three
        // letters.
        rig.Driver.PressKey(Key.Enter);
        rig.Settle();
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        Assert.True(rig.Visible("rlviPanel"));
        Assert.Equal(ScoutFixture.NameMatches("kel").Count, rig.List.displayedItems.Count);
    }

    [Fact]
    public void Enter_with_too_short_a_name_opens_the_missing_character_pop_up()
    {
        using var rig = OpenNamePanel();
        rig.Settle();
        // Two letters are refused where the three of kel are accepted, which pins the shortest
        // allowed name.
        rig.App.Runtime.Enqueue(new TextTyped("ke"));
        rig.Driver.PressKey(Key.Enter);
        rig.Settle();
        Assert.Equal(SceneCases.Scout.MissingCharacter, rig.Cases.scout);
    }

    [Fact]
    public void Escape_in_the_focused_name_field_still_goes_back()
    {
        using var rig = OpenNamePanel();
        rig.Settle();
        rig.App.Runtime.Enqueue(new TextTyped("ke"));
        rig.Back();
        rig.Settle();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.True(rig.Away("searchByNamePanel"));
        Assert.False(rig.Driver.Get<TextInput>("searchByNameForm").IsFocused);
        // Going back closes the panel only; the Scout screen itself stays.
        Assert.Equal("Scout", rig.App.Runtime.CurrentScreen);
    }

    [Theory]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "qualityMinForm")]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "qualityMaxForm")]
    [InlineData("ageHeaderButton", "ageBodyPanel", "ageMinForm")]
    [InlineData("ageHeaderButton", "ageBodyPanel", "ageMaxForm")]
    public void A_range_box_selects_its_number_when_clicked_so_typing_replaces_it(string header, string body, string form)
    {
        using var rig = new ScoutRig().Open();
        rig.OpenBody(header, body);
        TextInput box = rig.Driver.Find(form).Get<TextInput>();
        box.Text = "50";
        rig.Tap(form);
        Assert.True(box.IsFocused);
        Assert.Equal("50", box.SelectedText);
        rig.App.Runtime.Enqueue(new TextTyped("7"));
        rig.Driver.Step();
        // Without the selection the 7 would be added to the 50 instead of replacing it.
        Assert.Equal("7", box.Text);
    }

    [Fact]
    public void A_drag_that_starts_on_a_range_box_scrolls_the_filters_and_does_not_focus_the_box()
    {
        using var rig = new ScoutRig().Open();
        rig.OpenBody("qualityHeaderButton", "qualityBodyPanel");
        rig.OpenBody("ageHeaderButton", "ageBodyPanel");
        rig.Tap("qualityMinForm");
        // The tap focused the box, so focus is cleared to make the checks below speak for the drag
        // alone.
        rig.App.Runtime.Input.SetFocus(null);
        ScrollView filters = rig.Driver.Find("filtersScrollView").Get<ScrollView>();
        // Read after the tap, so that only the drag can account for a difference.
        float before = filters.ScrollY;
        Vec2 from = rig.Driver.Find("qualityMinForm").WorldRect.Center;
        rig.Driver.Drag(from, from + new Vec2(0, -200));
        Assert.NotEqual(before, filters.ScrollY);
        Assert.False(rig.Driver.Get<TextInput>("qualityMinForm").IsFocused);
        // Focus must not land on any other control either.
        Assert.Null(rig.App.Runtime.Input.Focused);
    }
}
