using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;
using Raylib_cs;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>
/// A ride's HUD drawn as the game draws it (the still part from its image, what keeps changing live over it) looks,
/// pixel for pixel, as the same frame does with all of it drawn straight: nothing that changes is frozen in the image
/// and nothing is drawn under what should cover it. The frames are drawn in this process at a fixed frame time, each
/// moment twice (the image way, then straight) from the same state.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LiveUiOverImageTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    const float Dt = 1f / 60f;
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-live-ui-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("LevelScene 1", 2)]
    [InlineData("Objects Test", 1)]
    public void A_ride_HUD_drawn_from_its_image_and_live_matches_it_drawn_straight(string scene, int level)
    {
        using var window = display.OpenWindow(1280, 720, "Freewheel live UI test");
        if (window == null) return;
        Ride(scene, level);
    }

    void Ride(string scene, int level)
    {
        MaterialLibrary.Reset();
        RenderSettings.Reset();
        var rt = new Runtime(GameSetup.CreateOptions(Path.Combine(_tmp, "data"), 7));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        rt.InputBackend = GameSetup.CreateAutopilot();
        using var front = new FrontEnd { Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } };
        try
        {
            rt.Prefs.SetString(GameKeys.Mode, "Levels");
            rt.Prefs.SetInt(GameKeys.Levels, level);
            rt.LoadSceneNow(rt.BuildList.ToList().FindIndex(s => s.Name == scene));
            rt.RenderBackend = front;
            var moments = new List<string>();

            // Riding: the clock, the speed and the progress bar change, the rest of the HUD stands still.
            // First the count-down before the start, then the ride.
            Frames(rt, 200);
            Compare(rt, front, "counting down", moments, expectLive: true);
            Frames(rt, 500);
            Compare(rt, front, "riding", moments, expectLive: true);

            // Paused: the panel comes over the HUD whose elements were live a moment ago.
            Assert.True(rt.Events.ClickPath("Canvas/HUD/Pause"), "the pause button could not be clicked");
            Frames(rt, 20);
            Compare(rt, front, "just paused", moments, expectLive: null);
            Frames(rt, UiLayers.LiveFrames + 10);
            Compare(rt, front, "paused a while", moments, expectLive: false);
            Assert.True(rt.Events.ClickPath("Canvas/PausePanel/Resume"), "the resume button could not be clicked");
            Frames(rt, 30);
            Compare(rt, front, "resumed", moments, expectLive: true);

            // The level complete panel, its reward counting up over a ride whose HUD was live.
            var gm = GameManager.Instance ?? throw new InvalidOperationException("no GameManager in " + scene);
            gm.FinishReached();
            gm.Reward();
            for (int i = 0; i < 3; i++)
            {
                Compare(rt, front, $"reward +{i * 15}", moments, expectLive: null);
                Frames(rt, 15);
            }
            gm.GameComplete();
            Frames(rt, 5);
            Compare(rt, front, "complete", moments, expectLive: null);
            Frames(rt, UiLayers.LiveFrames);
            Compare(rt, front, "complete a while", moments, expectLive: false);
            Assert.True(moments.Count == 0, $"{scene}, level {level}:\n" + string.Join('\n', moments));
        }
        finally
        {
            rt.RenderBackend = null;
            rt.Shutdown();
        }
    }

    static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Raylib.BeginDrawing();
            rt.Frame(Dt);
            Raylib.EndDrawing();
        }
    }

    // A frame, then its state drawn as the game draws it and again with the whole UI drawn straight (both after the
    // frame's end, so what it destroyed at its end is gone from both).
    static void Compare(Runtime rt, FrontEnd front, string moment, List<string> problems, bool? expectLive)
    {
        Frames(rt, 1);
        Raylib.BeginDrawing();
        front.Render(rt);
        var cached = Shot();
        var parts = front.UiParts;
        Raylib.EndDrawing();
        front.CacheStillUi = false;
        Raylib.BeginDrawing();
        front.Render(rt);
        var straight = Shot();
        Raylib.EndDrawing();
        front.CacheStillUi = true;
        try
        {
            // true: from the image with a live part over it; false: a still page, all from the image; null: either.
            if (expectLive is bool live && !(parts.FromImage && parts.Live > 0 == live))
                problems.Add($"{moment}: the UI was not drawn from its image {(live ? "with" : "without")} a live part ({parts})");
            var (off, worst) = Differences(cached, straight);
            if (off > 0) problems.Add($"{moment}: {off} pixels differ by more than {Tolerance} (worst {worst}), UI {parts}");
        }
        finally
        {
            Raylib.UnloadImage(cached);
            Raylib.UnloadImage(straight);
        }
    }

    // What the frame drew, its last shapes sent on first.
    static Raylib_cs.Image Shot()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    // Blending into the image rounds a level or three differently where shapes are partly covered; anything frozen or
    // drawn under what should cover it is off by far more.
    const int Tolerance = 8;

    static unsafe (int Off, int Worst) Differences(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var ca = Raylib.LoadImageColors(a);
        var cb = Raylib.LoadImageColors(b);
        try
        {
            int off = 0, worst = 0;
            for (int i = 0; i < a.Width * a.Height; i++)
            {
                int d = Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Max(Math.Abs(ca[i].G - cb[i].G), Math.Abs(ca[i].B - cb[i].B)));
                worst = Math.Max(worst, d);
                if (d > Tolerance) off++;
            }
            return (off, worst);
        }
        finally
        {
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
        }
    }
}
