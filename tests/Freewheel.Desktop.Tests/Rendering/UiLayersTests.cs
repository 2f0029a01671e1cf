using Freewheel.Desktop.Rendering;
using Raylib_cs;

namespace Freewheel.Desktop.Tests.Rendering;

public class UiLayersTests
{
    // A HUD in paint order: a bar at the top, a clock box under it with its text, a panel over the middle of the
    // screen, a label on that panel, and a button clear of all of them.
    sealed class Hud
    {
        public readonly UiLayers Layers = new();
        public readonly string[] Names = { "bar", "clock box", "clock", "panel", "panel label", "button" };
        public readonly Rectangle[] Rects =
        {
            new(380, 24, 520, 22), new(545, 58, 190, 44), new(600, 60, 120, 40),
            new(200, 150, 600, 300), new(300, 200, 300, 40), new(30, 600, 150, 100),
        };
        public readonly long[] Hashes = new long[6];
        public readonly bool[] Shown = { true, true, true, true, true, true };
        readonly object[] _keys = Enumerable.Range(0, 6).Select(_ => new object()).ToArray();

        /// <summary>One frame: returns which elements were drawn live.</summary>
        public HashSet<string> Frame(int w = 1280, int h = 720, float scale = 1f)
        {
            Layers.BeginFrame(w, h, scale);
            var live = new HashSet<string>();
            for (int i = 0; i < Names.Length; i++)
            {
                if (!Shown[i]) continue;
                bool changed = Layers.Changed(_keys[i], Hashes[i]);
                var bounds = Layers.NeedsBounds(changed) ? Rects[i] : default;
                if (Layers.Place(_keys[i], Hashes[i], changed, bounds)) live.Add(Names[i]);
            }
            Layers.EndFrame();
            // As the painter does: a live part too big to keep apart goes into the image with the rest.
            if (Layers.AllStill) live.Clear();
            return live;
        }

        public int Index(string name) => Array.IndexOf(Names, name);
    }

    [Fact]
    public void A_page_that_stands_still_is_all_in_the_image_from_its_first_frame()
    {
        var hud = new Hud();
        Assert.Empty(hud.Frame());
        long print = hud.Layers.StillPrint;
        for (int i = 0; i < 5; i++) Assert.Empty(hud.Frame());
        Assert.Equal(print, hud.Layers.StillPrint);
        Assert.Equal(6, hud.Layers.StillCount);
    }

    // Which elements are drawn live while one keeps changing: it, and whatever is painted after it over it.
    [Theory]
    [InlineData("bar", "bar")]
    [InlineData("clock", "clock")]                            // the box under it was painted before it: still
    [InlineData("clock box", "clock box,clock")]              // its text is painted over it
    [InlineData("panel", "panel,panel label")]
    [InlineData("button", "button")]
    public void What_keeps_changing_is_drawn_live_with_what_lies_over_it(string changing, string expected)
    {
        var hud = new Hud();
        hud.Frame();
        int k = hud.Index(changing);
        HashSet<string> live = new();
        long? print = null;
        for (int f = 1; f <= 30; f++)
        {
            hud.Hashes[k] = f;
            live = hud.Frame();
            // From the second frame on the still part is the same every frame: the image is not drawn again.
            if (f == 2) print = hud.Layers.StillPrint;
            if (f > 2) Assert.Equal(print, hud.Layers.StillPrint);
        }
        Assert.Equal(expected.Split(',').ToHashSet(), live);
    }

    [Fact]
    public void An_element_painted_over_a_live_one_is_live_even_when_it_only_just_appeared()
    {
        var hud = new Hud();
        hud.Shown[hud.Index("panel")] = hud.Shown[hud.Index("panel label")] = false;
        hud.Frame();
        for (int f = 1; f <= 10; f++) { hud.Hashes[hud.Index("clock")] = f; hud.Frame(); }
        // A box opening over the clock: the clock drawn after the image would show through it.
        hud.Rects[hud.Index("panel")] = new Rectangle(500, 40, 400, 100);
        hud.Rects[hud.Index("panel label")] = new Rectangle(520, 50, 200, 40);
        hud.Shown[hud.Index("panel")] = hud.Shown[hud.Index("panel label")] = true;
        var live = hud.Frame();
        Assert.Equal(new HashSet<string> { "clock", "panel", "panel label" }, live);
    }

    [Fact]
    public void A_panel_over_the_whole_window_takes_all_of_the_UI_into_the_image_drawn_again_at_each_change()
    {
        var hud = new Hud();
        hud.Rects[hud.Index("panel")] = new Rectangle(0, 0, 1280, 720);
        hud.Frame();
        int clock = hud.Index("clock");
        var prints = new HashSet<long>();
        for (int f = 1; f <= 10; f++)
        {
            hud.Hashes[clock] = f / 5; // changes now and then
            Assert.Empty(hud.Frame());
            Assert.Equal(f >= 5, hud.Layers.AllStill);
            Assert.Equal(6, hud.Layers.StillCount);
            prints.Add(hud.Layers.StillPrint);
        }
        Assert.Equal(3, prints.Count);
    }

    [Fact]
    public void An_element_that_stops_changing_goes_back_into_the_image_after_a_while()
    {
        var hud = new Hud();
        hud.Frame();
        int clock = hud.Index("clock");
        hud.Hashes[clock] = 1;
        Assert.Contains("clock", hud.Frame());
        for (int f = 1; f < UiLayers.LiveFrames; f++) Assert.Contains("clock", hud.Frame());
        long livePrint = hud.Layers.StillPrint;
        // Back in the image: the still part differs from the one without the clock (the image is drawn again).
        Assert.Empty(hud.Frame().Concat(hud.Frame()));
        Assert.NotEqual(livePrint, hud.Layers.StillPrint);
        Assert.Equal(6, hud.Layers.StillCount);
    }

    [Theory]
    [InlineData("changed", true)]
    [InlineData("blinks", true)]
    [InlineData("moves", true)]
    [InlineData("same again", false)]
    public void A_change_takes_an_element_out_of_the_image(string how, bool live)
    {
        var hud = new Hud();
        hud.Frame();
        long before = hud.Layers.StillPrint;
        int button = hud.Index("button");
        switch (how)
        {
            case "changed": hud.Hashes[button] = 42; break;
            case "blinks": hud.Shown[button] = false; hud.Frame(); hud.Shown[button] = true; break;
            case "moves": hud.Hashes[button] = 7; hud.Rects[button] = new Rectangle(40, 600, 150, 100); break;
        }
        Assert.Equal(live, hud.Frame().Contains("button"));
        Assert.Equal(live, before != hud.Layers.StillPrint);
    }

    [Fact]
    public void A_new_window_size_puts_all_of_the_moved_page_in_another_image()
    {
        var hud = new Hud();
        hud.Frame();
        long print = hud.Layers.StillPrint;
        // Every element moves with the window, none of them is changing on its own.
        for (int i = 0; i < hud.Hashes.Length; i++) hud.Hashes[i] += 1000;
        Assert.Empty(hud.Frame(1920, 1080, 1.5f));
        Assert.Equal(6, hud.Layers.StillCount);
        Assert.NotEqual(print, hud.Layers.StillPrint);
    }
}
