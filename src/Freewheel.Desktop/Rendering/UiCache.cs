using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// The still part of the UI kept as an image: while it does not change from one frame to the next (a menu page
/// waiting for the player, a ride's HUD round its clock), it is drawn once into a window-sized image and that image is
/// laid over the view, in the post pass when there is one (a read a pixel), instead of its panels and outlined texts
/// being drawn again every frame. The elements that keep changing are not in it: they are drawn over it each frame
/// (see <see cref="UiLayers"/>).
/// </summary>
internal sealed class UiCache : IDisposable
{
    RenderTexture2D _image;
    int _w, _h;
    const int StillFrames = 2;
    long _held, _last;
    int _still;
    bool _holds, _seen;

    /// <summary>How many times the image was drawn (anew or again).</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// The image of the still UI whose fingerprint is <paramref name="fingerprint"/>, drawn by <paramref name="draw"/> when it
    /// does not hold that one yet; null while the UI is changing (one of the last frames had another fingerprint) or when no
    /// image can be made.
    /// </summary>
    public Texture2D? For(long fingerprint, int w, int h, Action<int, int> draw)
    {
        // Still: the same for the last StillFrames frames, so a UI that changes every other frame is not drawn into
        // the image every other frame (drawing it there costs a little more than drawing it straight).
        _still = _seen && fingerprint == _last ? _still + 1 : 0;
        _last = fingerprint;
        _seen = true;
        if (_still < StillFrames) return null;
        if (_holds && fingerprint == _held && w == _w && h == _h) return _image.Texture;
        if (!Ensure(w, h)) return null;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_image);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Drawn between the frame's 3D passes: each shape goes over the last as on the window, whatever they left on.
        Rlgl.DisableDepthTest();
        // Colours are laid down premultiplied, coverage adds up as it does over the view: the image laid over the view
        // later (one, one minus its alpha) gives what drawing the UI straight over the view would.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(w, h);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _held = fingerprint;
        _holds = true;
        Draws++;
        return _image.Texture;
    }

    /// <summary>The image over what the window holds, as its own blended pass (where there is no post pass to fold it into).</summary>
    public void DrawOver(int w, int h)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_image.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Forgets the image's content (the next still frame draws it again).</summary>
    public void Invalidate() => _holds = false;

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    bool Ensure(int w, int h)
    {
        if (_image.Id != 0 && w == _w && h == _h) return true;
        Release();
        _image = Raylib.LoadRenderTexture(w, h);
        if (_image.Id == 0) return false;
        Raylib.SetTextureFilter(_image.Texture, TextureFilter.Point);
        _w = w;
        _h = h;
        return true;
    }

    void Release()
    {
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        _image = default;
        _holds = false;
        _w = _h = 0;
    }

    public void Dispose() => Release();
}
