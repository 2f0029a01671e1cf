using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn when the quality asks for more than the window's own buffer gives: an offscreen image
/// at the render scale, multisampled when asked (resolved into a plain image), then stretched onto the window, through
/// the post filter when that is the antialiasing chosen. With antialiasing off at full scale the view goes straight to
/// the window and none of this costs anything.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    RenderTexture2D _image;
    bool _hasImage;
    uint _msaaFbo, _msaaColor, _msaaDepth;
    int _w, _h, _samples;
    readonly PostFilter _post = new();
    bool _drawing;

    /// <summary>The samples the driver gave the multisampled buffer (it may give more than asked), 0 when none.</summary>
    public int ActualSamples { get; private set; }

    /// <summary>
    /// The samples per pixel the driver really gives a multisampled buffer asked for <paramref name="asked"/> (0 when it
    /// has none): a driver may round a count it lacks up to one it has, which then costs what that one costs.
    /// </summary>
    public static int ProbeSamples(int asked)
    {
        if (!GlNative.HasMultisample || GlNative.MaxSampleCount() < asked) return 0;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return 0;
        Rlgl.EnableFramebuffer(fbo);
        uint rb = GlNative.AttachMultisampleBuffer(GlNative.ColorAttachment0, GlNative.Rgba8, asked, 8, 8, out int got);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        GlNative.DeleteRenderbuffer(rb);
        Rlgl.UnloadFramebuffer(fbo);
        return ok ? got : 0;
    }

    public static bool Needed(RenderQuality q) => q.Antialiasing != Antialiasing.Off || q.Scale < 0.999f;

    /// <summary>Starts drawing the view offscreen; the size to draw at comes back in <paramref name="w"/> and <paramref name="h"/>.</summary>
    public bool Begin(RenderQuality q, int fbW, int fbH, out int w, out int h)
    {
        w = fbW;
        h = fbH;
        if (!Needed(q))
        {
            // Straight to the window now: the offscreen buffers (a multisampled 1920 x 1080 pair is some 66 MB) go at once.
            Release();
            return false;
        }
        w = Math.Max(1, (int)MathF.Round(fbW * q.Scale));
        h = Math.Max(1, (int)MathF.Round(fbH * q.Scale));
        int samples = GlNative.HasMultisample ? Math.Min(q.Samples, Math.Max(0, GlNative.MaxSampleCount())) : 0;
        if (!Ensure(w, h, samples)) { w = fbW; h = fbH; return false; }
        Rlgl.DrawRenderBatchActive();
        if (_msaaFbo != 0)
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _msaaFbo, Texture = new Raylib_cs.Texture2D { Width = w, Height = h } });
        else
            Raylib.BeginTextureMode(_image);
        _drawing = true;
        return true;
    }

    /// <summary>
    /// Ends the offscreen view and puts it on the window, filling <paramref name="screenW"/> × <paramref name="screenH"/>,
    /// with the still UI's image <paramref name="ui"/> laid over it in the same pass when given; whether it was.
    /// </summary>
    public bool End(RenderQuality q, int screenW, int screenH, Texture2D? ui = null)
    {
        if (!_drawing) return false;
        _drawing = false;
        Raylib.EndTextureMode();
        if (_msaaFbo != 0)
        {
            GlNative.BindFramebuffer(GlNative.ReadFramebuffer, _msaaFbo);
            GlNative.BindFramebuffer(GlNative.DrawFramebuffer, _image.Id);
            GlNative.Blit(_w, _h);
            GlNative.BindFramebuffer(GlNative.ReadFramebuffer, 0);
            GlNative.BindFramebuffer(GlNative.DrawFramebuffer, 0);
        }
        bool filter = q.Antialiasing == Antialiasing.Fxaa;
        bool scaled = _w != screenW || _h != screenH;
        if (Timer is CopyTimer t) { t.Time(this, scaled, screenW, screenH); return false; }
        return Copy(filter, scaled, screenW, screenH, ui);
    }

    /// <summary>When set, each copy to the window is timed alone, filtered and plain (the benches compare them).</summary>
    public CopyTimer? Timer { get; set; }

    // Whether the UI went on too.
    bool Copy(bool filter, bool scaled, int screenW, int screenH, Texture2D? ui)
    {
        if (_post.Draw(_image, _w, _h, screenW, screenH, filter, scaled, ui)) return ui != null;
        // A build that does not work here: without the filter, else raylib's own shader.
        if (filter && _post.Draw(_image, _w, _h, screenW, screenH, false, scaled, ui)) return ui != null;
        DrawPlain(screenW, screenH);
        return false;
    }

    internal bool DrawFiltered(bool scaled, int screenW, int screenH) => _post.Draw(_image, _w, _h, screenW, screenH, true, scaled, null);

    // raylib's own shader, no blending: the view as it is.
    internal void DrawPlain(int screenW, int screenH)
    {
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom up.
        Raylib.DrawTexturePro(_image.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    bool Ensure(int w, int h, int samples)
    {
        if (_hasImage && w == _w && h == _h && samples == _samples) return true;
        Release();
        _image = Raylib.LoadRenderTexture(w, h);
        if (_image.Id == 0) return false;
        _hasImage = true;
        // Stretched to the window: smooth when scaled, exact at full size.
        Raylib.SetTextureFilter(_image.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_image.Texture, TextureWrap.Clamp);
        _w = w;
        _h = h;
        _samples = samples;
        ActualSamples = 0;
        if (samples > 1)
        {
            _msaaFbo = Rlgl.LoadFramebuffer();
            if (_msaaFbo != 0)
            {
                Rlgl.EnableFramebuffer(_msaaFbo);
                _msaaColor = GlNative.AttachMultisampleBuffer(GlNative.ColorAttachment0, GlNative.Rgba8, samples, w, h, out int got);
                _msaaDepth = GlNative.AttachMultisampleBuffer(GlNative.DepthAttachment, GlNative.DepthComponent24, samples, w, h, out _);
                bool ok = Rlgl.FramebufferComplete(_msaaFbo);
                Rlgl.DisableFramebuffer();
                if (ok) ActualSamples = got;
                else
                {
                    Freewheel.Engine.Log.Warning($"renderer: a {samples}x multisampled buffer is not available here; drawing without it");
                    ReleaseMsaa();
                }
            }
        }
        return true;
    }

    void ReleaseMsaa()
    {
        if (_msaaFbo != 0) Rlgl.UnloadFramebuffer(_msaaFbo);
        GlNative.DeleteRenderbuffer(_msaaColor);
        GlNative.DeleteRenderbuffer(_msaaDepth);
        _msaaFbo = _msaaColor = _msaaDepth = 0;
    }

    void Release()
    {
        if (!_hasImage && _msaaFbo == 0) return;
        ReleaseMsaa();
        ActualSamples = 0;
        if (_hasImage) Raylib.UnloadRenderTexture(_image);
        _hasImage = false;
        _w = _h = _samples = 0;
    }

    public void Dispose()
    {
        Release();
        _post.Dispose();
    }
}
