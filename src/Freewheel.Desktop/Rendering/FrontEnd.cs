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
    readonly Action<int, int> _drawUi;
    RenderQuality _quality = RenderQuality.Default;

    public FrontEnd()
    {
        _scene = new SceneRenderer();
        _fonts = new Fonts();
        _ui = new UiPainter(_fonts, _scene.Cache);
        _overlays = new Overlays(_fonts);
        _drawUi = _ui.Draw;
    }

    /// <summary>
    /// Whether a still page's UI is kept as an image between frames: on unless FREEWHEEL_UI_CACHE=0 (to compare, or
    /// where a driver draws the image wrong).
    /// </summary>
    public bool CacheStillUi { get; set; } = Environment.GetEnvironmentVariable("FREEWHEEL_UI_CACHE") != "0";

    /// <summary>How many times the still UI's image was drawn.</summary>
    public int UiCacheDraws => _uiCache.Draws;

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
        // Drawn before the view, when it has to be: an image's drawing may not come inside the view's.
        Texture2D? ui = CacheStillUi && w == fbW && h == fbH ? _uiCache.For(_ui.Fingerprint(w, h), w, h, _drawUi) : null;
        bool offscreen = _target.Begin(q, fbW, fbH, out vw, out vh);
        _scene.DrawViews(vw, vh);
        bool uiDone = offscreen && _target.End(q, w, h, ui);
        RenderProfile.End(RenderProfile.Pass.Post);
        if (!uiDone)
        {
            if (ui != null) _uiCache.DrawOver(w, h);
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
