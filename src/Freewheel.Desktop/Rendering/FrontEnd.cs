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

    public FrontEnd()
    {
        _scene = new SceneRenderer();
        _fonts = new Fonts();
        _ui = new UiPainter(_fonts, _scene.Cache);
        _overlays = new Overlays(_fonts);
    }

    /// <summary>A small frame-rate readout in the bottom left corner (a player setting).</summary>
    public bool ShowFrameRate { get; set; }

    public bool ConsoleOpen { get => _overlays.ConsoleOpen; set => _overlays.ConsoleOpen = value; }
    public SceneRenderer Scene => _scene;
    public string? FontSource => _fonts.Source;

    public void Render(Runtime runtime)
    {
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _scene.Draw(fbW, fbH);
        _ui.Draw(w, h);
        RenderProfile.End(RenderProfile.Pass.Ui);
        var load = SceneManager.CurrentLoad;
        if (load != null && !load.IsDone) _overlays.DrawLoading(load, w, h);
        if (ShowFrameRate) _overlays.DrawFrameRate(w, h);
        _overlays.DrawConsole(w, h);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _fonts.Dispose();
    }
}
