using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Engine.Backends;
using Texture2D = Raylib_cs.Texture2D;

namespace Freewheel.Desktop.Rendering;

/// <summary>The render back end of the window: the 3D views, then the UI, the loading screen and the console.</summary>
internal sealed class FrontEnd : IRenderBackend, IDisposable
{
    readonly SceneRenderer _scene;
    readonly Fonts _fonts;
    readonly UiPainter _ui;
    readonly Overlays _overlays;
    readonly SceneTarget _target = new();
    readonly UiCache _uiCache = new();
    readonly Action<int, int> _drawStill;
    RenderQuality _quality = RenderQuality.Default;

    public FrontEnd()
    {
        _scene = new SceneRenderer();
        _fonts = new Fonts();
        _ui = new UiPainter(_fonts, _scene.Cache);
        _overlays = new Overlays(_fonts);
        _drawStill = _ui.DrawStill;
    }

    /// <summary>
    /// Whether the still part of the UI is kept as an image between frames: on unless FREEWHEEL_UI_CACHE=0 (to
    /// compare, or where a driver draws the image wrong).
    /// </summary>
    public bool CacheStillUi { get; set; } = Environment.GetEnvironmentVariable("FREEWHEEL_UI_CACHE") != "0";

    /// <summary>How many times the still UI's image was drawn.</summary>
    public int UiCacheDraws => _uiCache.Draws;

    /// <summary>Whether the UI is drawn at all (the benches leave it out to weigh what it costs).</summary>
    internal bool DrawUi { get; set; } = true;

    /// <summary>How the last frame's UI was drawn: from the image or not, and how many of its elements live.</summary>
    public (bool FromImage, int Live) UiParts { get; private set; }

    /// <summary>
    /// Times the view's way onto the window alone from now on, the filter against a plain copy (false when the view
    /// is not drawn offscreen at this quality, so there is nothing to copy).
    /// </summary>
    public bool StartCopyTimer(out CopyTimer timer)
    {
        timer = new CopyTimer();
        if (!SceneTarget.Needed(_quality) || _quality.Antialiasing != Antialiasing.Fxaa) return false;
        _target.Timer = timer;
        return true;
    }

    public void StopCopyTimer() => _target.Timer = null;

    /// <summary>A small frame-rate readout in the bottom left corner (a player setting).</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>Antialiasing, shadows and render scale of the 3D view; takes effect from the next frame.</summary>
    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            _quality = (value ?? RenderQuality.Default).Clamped();
            _scene.Shadows = _quality.Shadows;
        }
    }

    /// <summary>Samples per pixel the multisampled view really has (the driver may round up), 0 without multisampling.</summary>
    public int ActualSamples => _target.ActualSamples;

    public bool ConsoleOpen { get => _overlays.ConsoleOpen; set => _overlays.ConsoleOpen = value; }
    public SceneRenderer Scene => _scene;
    /// <summary>The typeface's file, the time its atlases took and their size, for the log.</summary>
    public string FontSummary => $"{_fonts.Source} ({Fonts.AtlasSizes.Length * 2} atlases of {Fonts.Codepoints.Length} glyphs, " +
                                 $"{_fonts.LoadMs:0} ms, {_fonts.AtlasBytes / 1024} KB)";
    /// <summary>Meshes and textures the GPU holds for the game now (the report's <c>gpu</c>).</summary>
    public (int Meshes, int Textures) GpuCopies => (_scene.Cache.LiveMeshes, _scene.Cache.LiveTextures);

    public void Render(Runtime runtime)
    {
        _scene.Cache.BeginFrame(runtime.ActiveScene);
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var q = _quality;
        int vw = fbW, vh = fbH;
        if (SceneTarget.Needed(q)) { vw = Math.Max(1, (int)MathF.Round(fbW * q.Scale)); vh = Math.Max(1, (int)MathF.Round(fbH * q.Scale)); }
        _scene.Prepare(vw, vh);
        // Drawn before the view, when it has to be: an image's drawing may not come inside the view's. What keeps
        // changing (a ride's clock, its speed) stays out of the image and is drawn over it.
        Texture2D? ui = null;
        if (DrawUi && CacheStillUi && w == fbW && h == fbH)
        {
            long still = _ui.Fingerprint(w, h);
            if (_ui.HasStill) ui = _uiCache.For(still, w, h, _drawStill);
        }
        UiParts = ui != null ? (true, _ui.LiveCount) : (false, 0);
        bool offscreen = _target.Begin(q, fbW, fbH, out vw, out vh);
        _scene.DrawViews(vw, vh);
        bool uiDone = offscreen && _target.End(q, w, h, ui);
        // The live part goes over the image as soon as the image is on the window: on a tiling rasteriser it then
        // comes in the same pass over the window as the image did, not a pass of its own.
        if (uiDone && _ui.HasLive) _ui.DrawLive(w, h);
        RenderProfile.End(RenderProfile.Pass.Post);
        if (!uiDone && DrawUi)
        {
            if (ui != null)
            {
                _uiCache.DrawOver(w, h);
                if (_ui.HasLive) _ui.DrawLive(w, h);
            }
            else _ui.Draw(w, h);
        }
        RenderProfile.End(RenderProfile.Pass.Ui);
        var load = SceneManager.CurrentLoad;
        if (load != null && !load.IsDone) _overlays.DrawLoading(load, w, h);
        if (ShowFrameRate) _overlays.DrawFrameRate(w, h);
        _overlays.DrawConsole(w, h);
    }

    public void Dispose()
    {
        _target.Dispose();
        _uiCache.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
    }
}
