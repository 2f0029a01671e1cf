/*
 * Checks how settings rows step, clamp and show their values, when a change is announced, and how
 * the window-size row adapts to the window and the screen. The stepping tests drive a bare
 * Setting. The tests of announcements and window sizes start from SettingsService.CreateDefault,
 * reach rows by key and listen to Changed, so their expected lists and counts depend on the
 * default rows and starting values.
 */
using Freewheel.Engine.Services;

namespace Freewheel.Engine.Tests.Services;

public class SettingsServiceTests
{
    [Theory]
    [InlineData(0, +1, 1)]
    [InlineData(3, +1, 0)]   // the last option wraps round to the first
    [InlineData(0, -1, 3)]   // and the first back to the last
    [InlineData(2, -1, 1)]
    public void A_choice_steps_round_its_options(int from, int direction, int expected)
    {
        var s = Setting.Choice("k", "K", new[] { "a", "b", "c", "d" }, from);
        if (direction > 0) s.Next(); else s.Previous();
        Assert.Equal(expected, s.Index);
        Assert.Equal(new[] { "a", "b", "c", "d" }[expected], s.Display);
    }

    [Fact]
    public void A_range_steps_in_whole_steps_without_drift_and_stops_at_its_ends()
    {
        var s = Setting.Range("v", "Volume", 0f, 1f, 0.1f, 0f, "%");
        for (int i = 0; i < 10; i++) s.Next();
        Assert.Equal(1f, s.Value);
        Assert.Equal("100 %", s.Display);
        // Ten steps of 0.1 from 0 already cover the range, so this eleventh has nowhere to go: a
        // range stays at its end where a choice would wrap.
        s.Next();
        Assert.Equal(1f, s.Value);
        for (int i = 0; i < 7; i++) s.Previous();
        Assert.Equal("30 %", s.Display);
        // 0.44 lies between the steps 0.4 and 0.5 and is nearer to 0.4.
        s.Value = 0.44f;   // off the grid: the nearest step
        Assert.Equal("40 %", s.Display);
        // NaN compares false with every number, so a plain clamp would let it through; the row
        // must keep its earlier value.
        s.Value = float.NaN;
        Assert.Equal("40 %", s.Display);
        s.Value = -5f;
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void Changes_are_announced_once_and_only_when_the_value_moves()
    {
        var service = SettingsService.CreateDefault();
        var seen = new List<string>();
        // The text is read inside the handler, so a row must already hold its new value when it
        // raises the event.
        service.Changed += r => seen.Add(r.Key + "=" + r.Display);
        service[SettingsService.Fullscreen].IsOn = true;
        service[SettingsService.Fullscreen].IsOn = true;
        service[SettingsService.FrameRate].Next();
        service[SettingsService.MasterVolume].Value = 1f;   // already there
        Assert.Equal(new[] { "display.fullscreen=ON", "display.frameRate=ON" }, seen);
    }

    [Fact]
    public void A_row_added_later_is_listed_after_the_others_and_announces_its_changes()
    {
        var service = SettingsService.CreateDefault();
        // Index 2 starts the row on HIGH, so the single Previous below must give LOW.
        var added = service.Add(Setting.Choice("render.shadows", "Shadows", new[] { "OFF", "LOW", "HIGH" }, 2));
        Assert.Same(added, service.All[^1]);
        Setting? changed = null;
        service.Changed += r => changed = r;
        added.Previous();
        Assert.Same(added, changed);
        Assert.Equal("LOW", service["render.shadows"].Display);
    }

    [Theory]
    [InlineData(1920, 1080, "1920 x 1080", 4)]
    [InlineData(1500, 800, "1500 x 800", 5)]    // a dragged size joins the list, in order of area
    [InlineData(800, 600, "800 x 600", 5)]
    public void The_window_size_row_shows_the_actual_size(int w, int h, string shown, int options)
    {
        var service = SettingsService.CreateDefault();
        service.SetWindowSize(w, h);
        var row = service[SettingsService.WindowSize];
        Assert.Equal(shown, row.Display);
        Assert.Equal(options, row.Options.Count);
        // Each option is parsed back to compare areas, in long so that the product cannot
        // overflow. 1500 x 800 is 1,200,000 and belongs between 1280 x 720 (921,600) and 1600 x
        // 900 (1,440,000).
        var areas = row.Options.Select(o => SettingsService.TryParseSize(o, out int a, out int b) ? (long)a * b : 0).ToList();
        Assert.Equal(areas.OrderBy(x => x), areas);
    }

    [Theory]
    [InlineData("1280 x 720", true, 1280, 720)]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("1280 x", false, 0, 0)]
    [InlineData("0 x 720", false, 0, 720)]
    [InlineData("wide x tall", false, 0, 0)]
    public void Sizes_are_read_from_their_text(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, SettingsService.TryParseSize(text, out int width, out int height));
        // The sizes are compared only on success; a refused text, such as one with a zero width,
        // is checked for its refusal alone.
        if (ok) Assert.Equal((w, h), (width, height));
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720, "1280 x 720|1600 x 900|1920 x 1080")]
    [InlineData(1280, 720, 1280, 720, "1280 x 720")]
    [InlineData(3840, 2160, 1280, 720, "1280 x 720|1600 x 900|1920 x 1080|2560 x 1440")]
    // A size in force that is larger than the screen (a window moved from a bigger one) stays shown.
    [InlineData(1600, 900, 1920, 1080, "1280 x 720|1600 x 900|1920 x 1080")]
    public void Only_window_sizes_that_fit_the_screen_are_offered(int sw, int sh, int w, int h, string offered)
    {
        var service = SettingsService.CreateDefault();
        service.SetWindowSize(w, h);
        var changed = 0;
        // Subscribing after SetWindowSize leaves that call out of the count, so the zero below
        // speaks for KeepWindowSizesWithin alone.
        service.Changed += _ => changed++;
        service.KeepWindowSizesWithin(sw, sh);
        var row = service[SettingsService.WindowSize];
        Assert.Equal(offered, string.Join("|", row.Options));
        Assert.Equal(SettingsService.SizeText(w, h), row.Display);
        Assert.Equal(0, changed);
        // The replaced row still reports its changes.
        if (row.Options.Count > 1)
        {
            // The remainder turns the last index into 0, so the new index is valid and differs
            // from the old one. With a single option it would not differ, hence the guard.
            row.Index = (row.Index + 1) % row.Options.Count;
            Assert.Equal(1, changed);
        }
    }
}
