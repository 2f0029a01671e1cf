using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Rendering;

/// <summary>The render back end of the window: the 3D views, then the UI, the loading screen and the console.</summary>
internal sealed class FrontEnd : IRenderBackend, IDisposable
{
    readonly SceneRenderer _scene;
    readonly Fonts _fonts;
    readonly UiPainter _ui;
    readonly Overlays _overlays;
    readonly SceneTarget _target = new();
    RenderQuality _quality = RenderQuality.Default;

    public FrontEnd()
    {
        _scene = new SceneRenderer();
        _fonts = new Fonts();
        _ui = new UiPainter(_fonts, _scene.Cache);
        _overlays = new Overlays(_fonts);
    }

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
        bool offscreen = _target.Begin(q, fbW, fbH, out vw, out vh);
        _scene.DrawViews(vw, vh);
        if (offscreen) _target.End(q, w, h);
        _ui.Draw(w, h);
        RenderProfile.End(RenderProfile.Pass.Ui);
        var load = SceneManager.CurrentLoad;
        if (load != null && !load.IsDone) _overlays.DrawLoading(load, w, h);
        if (ShowFrameRate) _overlays.DrawFrameRate(w, h);
        _overlays.DrawConsole(w, h);
    }

    public void Dispose()
    {
        _target.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
    }
}
