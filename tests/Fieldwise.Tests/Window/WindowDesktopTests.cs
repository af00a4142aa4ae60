/*
 * Covers what the desktop window needs besides drawing: restoring its place, adding up wheel
 * steps, finding native functions and knowing which screen an input was made on. Most tests drive
 * one small class directly, with an in-memory settings store or a temporary file in place of the
 * real surroundings. The last one runs a ScrollView through the engine's test rig, sending events
 * first and then stepping a single frame.
 */
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;
using Fieldwise.Tests.Engine;

namespace Fieldwise.Tests.Window;

/// <summary>The window's kept place, the wheel sum and what the wheel handler needs from the shipped library.</summary>
public class WindowDesktopTests
{
    private static readonly (int, int, int, int)[] OneScreen = { (0, 0, 1920, 1080) };
    /// <summary>
    /// Each screen is x, y, width, height. The second begins where the first ends, at x = 1920, and
    /// is 56 pixels less tall.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoScreens = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    /// <summary>
    /// Places are pushed back by the least move: 1920 - 540 = 1380 is the rightmost x on one
    /// screen. In the "mostly" row the window spans 1800 to 2340, 120 pixels on the first screen
    /// and 420 on the second, so it goes to the second: x becomes 1920 and y at most 1024 - 960 =
    /// 64.
    /// </summary>
    public static TheoryData<string, WindowPlacement, (int, int, int, int)[], WindowPlacement> Placements => new()
    {
        { "inside stays", new(100, 50, 540, 960), OneScreen, new(100, 50, 540, 960) },
        { "off to the right comes back", new(5000, 50, 540, 960), OneScreen, new(1380, 50, 540, 960) },
        { "above the top comes down", new(100, -400, 540, 960), OneScreen, new(100, 0, 540, 960) },
        { "too tall shrinks to the screen", new(0, 0, 540, 4000), OneScreen, new(0, 0, 540, 1080) },
        { "too small grows to the minimum", new(10, 10, 20, 30), OneScreen, new(10, 10, 135, 240) },
        { "on the second screen stays there", new(2000, 10, 540, 960), TwoScreens, new(2000, 10, 540, 960) },
        { "second screen unplugged", new(2000, 10, 540, 960), OneScreen, new(1380, 10, 540, 960) },
        { "mostly on the second screen fits it", new(1800, 100, 540, 960), TwoScreens, new(1920, 64, 540, 960) },
        { "no screens known keeps it", new(-50, -50, 540, 960), new (int, int, int, int)[0], new(-50, -50, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_kept_place_is_clamped_to_the_screens_present(string why, WindowPlacement kept, (int, int, int, int)[] monitors, WindowPlacement expected)
    {
        // 135 and 240 are the smallest width and height allowed, as the "too small" row shows.
        Assert.True(expected == kept.ClampTo(monitors, 135, 240), why);
    }

    [Fact]
    public void The_place_is_kept_in_the_settings_and_junk_is_ignored()
    {
        var settings = new MemorySettingsStore();
        Assert.Null(WindowPlacement.Load(settings));
        new WindowPlacement(12, 34, 600, 900).Save(settings);
        Assert.Equal(new WindowPlacement(12, 34, 600, 900), WindowPlacement.Load(settings));
        settings.SetInt(WindowPlacement.WidthKey, -5);
        Assert.Null(WindowPlacement.Load(settings));
        // The width is made valid again so that the unreadable height is the only fault left. One
        // bad value is enough to discard the whole place.
        settings.SetInt(WindowPlacement.WidthKey, 600);
        settings.SetString(WindowPlacement.HeightKey, "tall");
        Assert.Null(WindowPlacement.Load(settings));
    }

    [Fact]
    public void Wheel_steps_add_up_until_taken()
    {
        var sum = new WheelSum();
        for (int i = 0; i < 10; i++) sum.Add(-1);
        // NaN has to be dropped when added: once in the sum, it would turn every later total into
        // NaN.
        sum.Add(double.NaN);
        sum.Add(0.5);
        Assert.Equal(-9.5f, sum.Take());
        // Take also empties the sum, so the same steps are not handed out twice.
        Assert.Equal(0f, sum.Take());
    }

    [Fact]
    public void The_shipped_window_library_has_the_functions_the_window_handlers_use()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        // The invented name shows that a function the library lacks is left out of the result and
        // does not throw.
        var found = ElfSymbols.ReadFunctions(lib, [.. WindowHooks.Needed, "NoSuchFunction"]);
        // Both sides are sorted the same way because only the set of names matters, not the order
        // in which they were found.
        Assert.Equal(WindowHooks.Needed.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void A_file_that_is_not_a_library_is_refused_cleanly()
    {
        string path = Path.GetTempFileName();
        try
        {
            // The right magic number and the marks for 64-bit little-endian, but the file ends
            // after 8 bytes, long before a full ELF header.
            File.WriteAllBytes(path, new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 0, 0 });
            Assert.Throws<InvalidDataException>(() => ElfSymbols.ReadFunctions(path, "x"));
            // The opposite case: 73 characters, more than the 64 bytes of a header, but without
            // the magic number.
            File.WriteAllText(path, "not a library at all, just some text that is long enough to have a header");
            Assert.Throws<InvalidDataException>(() => ElfSymbols.ReadFunctions(path, "x"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Input_read_after_a_swap_carries_the_screen_that_was_on_view()
    {
        // Frame 1 drew generation 0; the swap to 1 happened at its end; frame 2 drew 1.
        var p = new PresentedScreens(0);
        p.Presented(0);
        Assert.Equal(0, p.MadeOn);
        p.Presented(1);
        // MadeOn trails by one call: the call that first presents 1 still gives 0, and only the
        // next one gives 1.
        Assert.Equal(0, p.MadeOn);
        p.Presented(1);
        Assert.Equal(1, p.MadeOn);
    }

    [Fact]
    public void Every_wheel_event_of_a_frame_scrolls()
    {
        ScrollView view = null;
        var (rt, d) = Fieldwise.Tests.Engine.Rig.Start(root =>
        {
            view = root.Child("list", w: 800, h: 600).Add<ScrollView>();
            // Far taller than the 600 high view, so ten steps do not run into the end of the
            // content.
            view.ContentHeight = 20000;
        });
        Vec2 p = view.Node.WorldRect.Center;
        // All ten events are queued before the one Step. If a frame kept only its last event, the
        // view would move by one WheelStep instead of ten.
        for (int i = 0; i < 10; i++) d.Send(new Wheel(p, -1));
        d.Step();
        Assert.Equal(10 * view.WheelStep, view.ScrollY);
    }
}
