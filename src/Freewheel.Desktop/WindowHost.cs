using System.Diagnostics;
using Freewheel.Desktop.Cli;
using Freewheel.Desktop.Platform;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Freewheel.Engine.Services;
using Raylib_cs;

namespace Freewheel.Desktop;

/// <summary>
/// The windowed game: a raylib window, the renderer, device input and audio, paced by this loop at the frame cap the
/// player chose (60 frames a second unless told otherwise; the frame-time figures measure the work of a frame, not
/// the wait between frames).
/// </summary>
public static class WindowHost
{
    const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Why a window cannot be opened here, or null when a display answers.</summary>
    public static string? NoDisplayReason() => DisplayProbe.Problem();

    /// <summary>Logged once the first frame is on screen (the bench reads it to time a cold start).</summary>
    public const string FirstFrameLine = "first frame on screen";

    /// <summary>Logged for every scene once its first frame is on screen: "scene "NAME" shown in N ms".</summary>
    public const string SceneShownLine = "shown in";

    public static int Run(LaunchOptions o, GameStart gameStart, CrashReporter crash)
    {
        long launch = Stopwatch.GetTimestamp();
        string configDir = gameStart.Folders.Config;
        DesktopSettings settings;
        IntPtr probeDisplay = IntPtr.Zero;
        try
        {
            if (DisplayProbe.Problem(out probeDisplay) is string why)
            {
                gameStart.WriteStartLine(o, "none (no display)");
                return StartFailed(why);
            }
            // The window library, refused the context it asks for, goes on without a window and crashes: ask first.
            var gl = GlProbe.Probe(probeDisplay);
            gameStart.WriteStartLine(o, gl?.Renderer is string r ? $"{r}, OpenGL {gl.Version}" : "unknown (the display could not be asked before the window)");
            if (gl is { Enough: false }) return StartFailed(gl.Problem);
            if (gl?.Renderer != null) crash.Renderer = gl.Renderer;
            settings = DesktopSettings.Load(configDir);
            HeapTrim.KeepLargeBlocksApart();

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Antialiasing is the scene target's; the window's own buffer stays single-sampled. A measured run (--report)
            // does not wait for the display, so its frame times are the work of a frame.
            bool vsync = o.ReportPath == null && settings.VerticalSync;
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            if (vsync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            // The title is also the window's class (WM_CLASS), which the desktop entries name in StartupWMClass: keep them alike.
            Raylib.InitWindow(settings.WindowWidth, settings.WindowHeight, "Freewheel");
            if (!Raylib.IsWindowReady()) return StartFailed("no display available (the window could not be opened; set DISPLAY or use --headless)");
        }
        finally
        {
            DisplayProbe.Close(probeDisplay);
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        GameIcon.SetOnWindow();
        DeviceInput.AddMappingsFromEnvironment();
        FitToScreen(settings);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var renderer = GlNative.Renderer();
        var offered = QualityRows.Offered(SceneTarget.ProbeSamples(2) == 2, SceneTarget.ProbeSamples(4) == 4);
        var quality = settings.StoredQuality();
        bool chosenNow = quality == null;
        quality ??= RenderQuality.ForRenderer(renderer);
        quality = quality with { Antialiasing = QualityRows.Nearest(quality.Antialiasing, offered) };

        var devices = new DeviceInput();
        long build0 = Stopwatch.GetTimestamp();
        GameSession session;
        try
        {
            session = GameSession.Create(o, devices, rt =>
            {
                QualityRows.Add(rt.UserSettings, quality, offered);
                PacingRows.Add(rt.UserSettings, settings.VerticalSync, settings.FrameCap);
            }, gameStart);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        crash.Runtime = session.Runtime;
        session.RandomPlay?.Hold(HeldByRandomPlay);
        crash.Renderer = renderer ?? crash.Renderer;
        var pace = new Pacing { FrameCap = settings.FrameCap };
        double firstBuildMs = Stopwatch.GetElapsedTime(build0).TotalMilliseconds;
        // Kept for the next start; a refused run may not own the folder (another copy does) and writes nothing there.
        if (chosenNow && session.RefusedWith == null)
        {
            Log.Info($"drawing quality chosen for {renderer ?? "an unknown renderer"}: {quality}");
            settings.Store(quality);
            settings.Store(session.Runtime.Bindings);
            settings.Save(configDir);
        }

        var audio = AudioBackend.Open(settings.MasterVolume);
        var front = new FrontEnd { ShowFrameRate = settings.ShowFrameRate, Quality = quality };
        session.Runtime.RenderBackend = front;
        session.Runtime.Clipboard = new RaylibClipboard();
        var rows = session.Runtime.UserSettings;
        settings.CopyTo(rows);
        int screen = Raylib.GetCurrentMonitor();
        rows.KeepWindowSizesWithin(Raylib.GetMonitorWidth(screen), Raylib.GetMonitorHeight(screen));
        rows.Changed += row => Apply(row, settings, front, session, offered, pace, configDir);
        Log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, renderer {renderer ?? "unknown"}, {front.Quality}, " +
                 $"font {front.FontSummary}, audio {(audio.IsReal ? "on" : "silent")}");

        var frameTimes = new FrameTimes();
        // What the GPU held as each scene came on screen: a copy kept past its scene shows as a count that climbs.
        var gpuAtScenes = new System.Text.Json.Nodes.JsonArray();
        // The resident size once each scene is shown and half a second after a setting changed, with what was in force: a
        // size that climbs between like moments is memory kept past its use.
        var resident = new System.Text.Json.Nodes.JsonArray();
        void Resident(string after)
        {
            if (ResidentSize.Kilobytes() is not long kb) return;
            resident.Add(new System.Text.Json.Nodes.JsonObject
            {
                ["after"] = after,
                ["scene"] = session.Runtime.ActiveScene.Name,
                ["quality"] = front.Quality.ToString(),
                ["window"] = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" +
                             (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? " full screen" : ""),
                ["kb"] = kb,
            });
        }
        long freq = Stopwatch.Frequency;
        long last = Stopwatch.GetTimestamp(), previousStart = last;
        bool first = true;
        double pointerStill = 0;
        var shownScene = session.Runtime.ActiveScene;
        double loadFrameMs = firstBuildMs, loadBuildMs = firstBuildMs;
        string? crashReport = null;
        bool offLoop = false;
        try
        {
            crash.WindowLoopRunning = true;
            try
            {
                while (!session.Done && !Raylib.WindowShouldClose())
                {
                    if (crash.Pending is string pending)
                    {
                        crash.TakePending();
                        crashReport = pending;
                        offLoop = true;
                        break;
                    }
                    long start = Stopwatch.GetTimestamp();
                    // A fixed step when asked for: screenshots and window checks then see the same frames every run.
                    float dt = o.DtGiven ? o.Dt : first ? (float)FrameSeconds : (float)((start - last) / (double)freq);
                    last = start;

                    Shortcuts(front, settings, session);
                    UpdatePointer(session, ref pointerStill, start / (double)freq);
                    TrackWindowSize(rows);

                    Raylib.BeginDrawing();
                    RenderProfile.BeginFrame();
                    session.Frame(dt);
                    bool shot = Pressed(session, ControlAction.Screenshot);
                    if (session.Done && o.ScreenshotPath != null && !Screenshot.Save(o.ScreenshotPath))
                        session.ScreenshotFailed($"the screenshot could not be written to {o.ScreenshotPath}");
                    if (shot) Screenshot.Save(Path.Combine(gameStart.Folders.Screenshots, $"freewheel-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
                    Raylib.EndDrawing();
                    RenderProfile.End(RenderProfile.Pass.Swap);
                    if (_trimAfterFrame > 0 && --_trimAfterFrame == 0) TrimHeap();
                    if (_settledAt > 0 && Stopwatch.GetTimestamp() >= _settledAt)
                    {
                        // A buffer the driver let go later than usual is handed back here, and the size read.
                        _settledAt = 0;
                        TrimHeap();
                        Resident("setting");
                    }

                    long end = Stopwatch.GetTimestamp();
                    double ms = (end - start) * 1000.0 / freq;
                    frameTimes.Add(ms, first ? FrameSeconds : (start - previousStart) / (double)freq);
                    previousStart = start;
                    if (first)
                    {
                        Log.Info($"{FirstFrameLine} {Stopwatch.GetElapsedTime(launch).TotalMilliseconds:0} ms after launch");
                        first = false;
                    }
                    // A load happens at the end of a frame; the scene is on screen at the end of the next one.
                    if (!ReferenceEquals(shownScene, session.Runtime.ActiveScene))
                    {
                        shownScene = session.Runtime.ActiveScene;
                        loadFrameMs = loadBuildMs = ms;
                        frameTimes.SceneShown();
                    }
                    else if (loadFrameMs >= 0)
                    {
                        Log.Info($"scene \"{shownScene.Name}\" {SceneShownLine} {loadFrameMs + ms:0} ms (built in {loadBuildMs:0} ms, first frame {ms:0} ms)");
                        // What the last scene left is garbage now: collected and its pages handed back while a frame
                        // already went to the load (some 5 ms for the game's ~13 MB heap), so that resident size follows
                        // what is alive, not how much of its spare room the collector kept from earlier scenes.
                        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                        TrimHeap();
                        var (meshes, textures) = front.GpuCopies;
                        gpuAtScenes.Add(new System.Text.Json.Nodes.JsonObject { ["scene"] = shownScene.Name, ["meshes"] = meshes, ["textures"] = textures });
                        Resident("scene");
                        loadFrameMs = -1;
                    }
                    // In the frame's idle time, before the pace's wait: see TrimEveryFrames and UiSettled.
                    if (++_framesSinceTrim >= TrimEveryFrames || UiSettled(front.UiParts.FromImage)) TrimHeap();
                    Pace(start, freq, pace.FrameCap);
                }
            }
            catch (Exception e)
            {
                crashReport = crash.Report(e, "the main loop") ?? "(the report could not be written)";
            }
            finally
            {
                crash.WindowLoopRunning = false;
            }
            if (crashReport != null) LastScreen.Show(crashReport, o);
            else if (!session.Done && o.ScreenshotPath != null)
                session.ScreenshotFailed("the window was closed before the last frame; no screenshot written");
        }
        finally
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized())
            {
                settings.WindowWidth = Raylib.GetScreenWidth();
                settings.WindowHeight = Raylib.GetScreenHeight();
            }
            // A refused run may not own the folder (another copy does): it leaves the settings alone.
            if (session.RefusedWith == null)
            {
                settings.Store(session.Runtime.Bindings);
                settings.Save(configDir);
            }
            session.Runtime.RenderBackend = null;
            front.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        if (RenderProfile.Summary() is string profile) Log.Info(profile);
        var gpu = new System.Text.Json.Nodes.JsonObject { ["atScenesShown"] = gpuAtScenes };
        var memory = new System.Text.Json.Nodes.JsonObject { ["resident"] = resident };
        if (crashReport != null)
        {
            // What was played before the fault is saved; the run still ends as a failure.
            try { session.Finish(frameTimes, gpu, memory); }
            catch (Exception again) { Console.Error.WriteLine($"error: finishing after the crash failed too: {again.Message}"); }
            // A crash on another thread: that thread waits for this one, so the process ends here.
            if (offLoop) Environment.Exit(ExitCodes.Failed);
            return ExitCodes.Failed;
        }
        return session.Finish(frameTimes, gpu, memory);
    }

    /// <summary>
    /// The settings random play leaves as the window started with them. Each sets how much the renderer and the window
    /// hold while it is on (on a software renderer 4x multisampling, high shadows and 1920 x 1080 together hold some
    /// 150 MB more than the defaults, all given back when switched off), so a run that switched them at random would
    /// measure its dice, not the game's memory; and a window resized and put full screen at random is no way to treat
    /// the desktop it runs on. Every other row is still pressed; these are switched through the settings panel by the
    /// window tests instead.
    /// </summary>
    internal static readonly string[] HeldByRandomPlay =
    {
        SettingsService.Antialiasing, SettingsService.Shadows, SettingsService.RenderScale, SettingsService.WindowSize,
        SettingsService.Fullscreen,
    };

    /// <summary>A start that cannot go on: one line on standard error, the same in the log.</summary>
    static int StartFailed(string why)
    {
        Log.Write(LogLevel.Error, why, false);
        Console.Error.WriteLine("error: " + why);
        return ExitCodes.Failed;
    }

    /// <summary>A window larger than its monitor (settings from a bigger screen) is brought onto it, centred.</summary>
    static void FitToScreen(DesktopSettings settings)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = DesktopSettings.FitWindow(settings.WindowWidth, settings.WindowHeight, mw, mh);
        if (w == settings.WindowWidth && h == settings.WindowHeight) return;
        Log.Info($"window {settings.WindowWidth}x{settings.WindowHeight} does not fit the {mw}x{mh} screen; opening at {w}x{h}");
        settings.WindowWidth = w;
        settings.WindowHeight = h;
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    static void Shortcuts(FrontEnd front, DesktopSettings settings, GameSession session)
    {
        // Through the settings row, so the settings panel shows the change and it is saved.
        if (Pressed(session, ControlAction.FullScreen))
        {
            var row = session.Runtime.UserSettings.Find(SettingsService.Fullscreen);
            if (row != null) row.IsOn = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) front.ConsoleOpen = !front.ConsoleOpen;
    }

    /// <summary>The player's key (or pad button) for a shell action went down this frame, as the devices read it.</summary>
    static bool Pressed(GameSession session, ControlAction action)
    {
        var b = session.Runtime.Bindings[action];
        return Down(b.Key1) || Down(b.Key2) ||
               (b.Pad is Freewheel.Engine.GamepadButton p && DeviceInput.IsPadButtonPressed(p));
    }

    static bool Down(Key k) => k != Key.None && DeviceInput.RaylibKey(k) is KeyboardKey rk && Raylib.IsKeyPressed(rk);

    // The pointer hides during a ride steered with keys and shows again on any move (or once the ride is over).
    static void UpdatePointer(GameSession session, ref double stillSince, double now)
    {
        bool moved = Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero;
        if (moved) stillSince = now;
        bool hide = session.Runtime.PointerHiddenWanted && now - stillSince > PointerIdleSeconds;
        if (hide && !Raylib.IsCursorHidden()) Raylib.HideCursor();
        else if (!hide && Raylib.IsCursorHidden()) Raylib.ShowCursor();
    }

    const double PointerIdleSeconds = 1.0;

    /// <summary>Acts on a changed row of the player's settings, then saves them.</summary>
    static void Apply(Setting row, DesktopSettings settings, FrontEnd front, GameSession session, IReadOnlyList<Antialiasing> offered,
        Pacing pace, string configDir)
    {
        if (QualityRows.IsQualityKey(row.Key))
        {
            front.Quality = QualityRows.Read(session.Runtime.UserSettings, offered, front.Quality);
            settings.Store(front.Quality);
        }
        switch (row.Key)
        {
            case SettingsService.WindowSize:
                if (SettingsService.TryParseSize(row.Display, out int w, out int h))
                {
                    int monitor = Raylib.GetCurrentMonitor();
                    (w, h) = DesktopSettings.FitWindow(w, h, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                    settings.WindowWidth = w;
                    settings.WindowHeight = h;
                    if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.SetWindowSize(w, h);
                }
                break;
            case SettingsService.Fullscreen:
                if (row.IsOn != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                settings.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                // Back in a window: the size chosen in the panel again.
                if (!settings.Fullscreen) Raylib.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
                break;
            case SettingsService.MasterVolume:
                settings.MasterVolume = row.Value;
                Raylib.SetMasterVolume(row.Value);
                break;
            case SettingsService.MusicVolume:
                settings.MusicVolume = row.Value;
                break;
            case SettingsService.EffectsVolume:
                settings.EffectsVolume = row.Value;
                break;
            case SettingsService.ReduceMotion:
                settings.ReduceMotion = row.IsOn;
                break;
            case SettingsService.FrameRate:
                settings.ShowFrameRate = row.IsOn;
                front.ShowFrameRate = row.IsOn;
                break;
            case Freewheel.Game.Ghost.GhostRider.SettingKey:
                settings.Ghost = row.IsOn;
                break;
            case PacingRows.VerticalSync:
                settings.VerticalSync = row.IsOn;
                // A measured run (--report) keeps to no vertical sync whatever is stored.
                if (session.Options.ReportPath == null)
                {
                    if (row.IsOn) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
                break;
            case PacingRows.FrameCap:
                settings.FrameCap = PacingRows.CapOf(row);
                pace.FrameCap = settings.FrameCap;
                break;
        }
        // One line a change: what a run's memory or frame times do after it can be read against what was in force.
        Log.Info($"setting \"{row.Label}\" now {row.Display}: {front.Quality}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" +
                 (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? " (full screen)" : ""));
        settings.Store(session.Runtime.Bindings);
        settings.Save(configDir);
        // The old buffers go when the next frame is drawn at the new quality or size, and the driver lets them go once
        // the frames that drew with them are done: a few frames on, the memory is back.
        _trimAfterFrame = 6;
        _settledAt = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
    }

    static int _trimAfterFrame, _framesSinceTrim;
    static long _settledAt;

    // Every 120 frames, in time the frame would have waited anyway (half a millisecond or so here), the C heap is
    // trimmed. A software GL takes its per-frame memory (the rasteriser's bins and commands) from it and gives it
    // back, and the heap keeps the pages of the busiest frame since it was last trimmed: resident size drifted up by
    // megabytes in a scene and fell at the next. (Collecting the youngest objects as often was tried too: it only
    // promoted what lives a few seconds into the older generations, which then grew until the next scene.)
    const int TrimEveryFrames = 120;

    // The frames a changing UI is drawn straight (a page opening, a row taking the focus) bin every panel and letter
    // for the rasteriser: megabytes of the C heap that the frames after them, laid over from the still image, no
    // longer need. Trimmed once the UI is still again rather than up to two seconds later, which showed as resident
    // size jumping by 3-4 MB for a second or two each time a menu page changed.
    static bool _uiDrawnStraight;

    static bool UiSettled(bool fromImage)
    {
        if (!fromImage) { _uiDrawnStraight = true; return false; }
        return _uiDrawnStraight && _framesSinceTrim >= MinFramesBetweenTrims;
    }

    const int MinFramesBetweenTrims = 10;

    // Any trim restarts the count to the next one.
    static void TrimHeap()
    {
        _framesSinceTrim = 0;
        _uiDrawnStraight = false;
        HeapTrim.ReleaseFreed();
    }

    /// <summary>The loop's pace: frames a second at most (0: no cap).</summary>
    sealed class Pacing
    {
        public int FrameCap = 60;
    }

    static int _trackedW, _trackedH;

    // A window dragged to a new size shows that size in the settings panel.
    static void TrackWindowSize(SettingsService rows)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == _trackedW && h == _trackedH) return;
        _trackedW = w;
        _trackedH = h;
        rows.SetWindowSize(w, h);
    }

    // Sleeps most of what is left of the frame, then spins the last bit for an even pace.
    static void Pace(long start, long freq, int frameCap)
    {
        if (frameCap <= 0) return;
        long target = start + freq / frameCap;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            long left = target - now;
            if (left <= 0) return;
            double ms = left * 1000.0 / freq;
            if (ms > 2) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(200);
        }
    }
}
