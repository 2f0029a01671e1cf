using System.Numerics;

namespace Freewheel.Engine;

public enum CameraClearFlags { Sky, SolidColor, DepthOnly }

/// <summary>
/// A perspective view from its object, looking along the object's forward (+z) with +x to the right and +y up. View
/// space keeps that frame (x right, y up, z forward); the projection maps it to clip space with x right, y up and
/// depth −1 at the near plane … +1 at the far plane.
/// </summary>
public sealed class Camera : Behaviour
{
    float _depth;

    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Sky;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public int CullingMask = Layers.AllLayers;
    /// <summary>The part of the window this camera draws into, as fractions (0,0 bottom left … 1,1).</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    /// <summary>
    /// Where what this camera looks at stands (metres ahead) and how far round it the finest shadows are wanted: a
    /// camera close to its subject asks for a small, dense patch.
    /// </summary>
    public float ShadowFocusDistance = 6f, ShadowFocusRadius = 8f;

    /// <summary>Cameras draw from lowest depth to highest; later ones draw over earlier ones.</summary>
    public float Depth
    {
        get => _depth;
        set { _depth = value; RenderWorld.CameraDepthChanged(); }
    }

    /// <summary>The first live camera tagged "MainCamera", in depth order; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var all = RenderWorld.Cameras;
            for (int i = 0; i < all.Count; i++) if (all[i].CompareTag("MainCamera")) return all[i];
            return null;
        }
    }

    /// <summary>Live cameras by depth.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Cameras;

    protected internal override void OnLiveChanged(bool live) => RenderWorld.SetLive(this, live);

    // ---- matrices (System.Numerics row-vector convention: p' = p * M) ------------------------------------------

    /// <summary>World → view (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View → clip for a viewport of the given width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>A perspective projection for a view space that looks along +z (depth −1 … 1 over near … far).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        if (aspect <= 0 || float.IsNaN(aspect)) aspect = 1;
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float k = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / k, 1,
            0, 0, -2 * far * near / k, 0);
    }

    /// <summary>The viewport in window pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            return new Rect(Viewport.X * w, Viewport.Y * h, Viewport.Width * w, Viewport.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>x, y in 0 … 1 across this camera's viewport (0,0 bottom left); z = distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix(Aspect));
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Window pixels (origin bottom left, y up); z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + p.X * r.Width, r.Y + p.Y * r.Height, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (o, d) = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        // The ray's direction has unit length; z is a distance along the view axis, so scale by the cosine.
        float cos = Vector3.Dot(d, Transform.Forward);
        return o + d * (viewport.Z / (cos <= 1e-6f ? 1e-6f : cos));
    }

    /// <summary>The ray from the camera through a point of the window (pixels, origin bottom left); the direction has unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float x = r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f;
        float y = r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportPointToRay(new Vector2(x, y));
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * t * Aspect, (viewport.Y * 2 - 1) * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position, dir);
    }

    static (float w, float h) ScreenSize()
    {
        if (!Runtime.HasCurrent) return (CanvasReference.Width, CanvasReference.Height);
        var i = Runtime.Current.Input;
        return (i.ScreenWidth > 0 ? i.ScreenWidth : 1, i.ScreenHeight > 0 ? i.ScreenHeight : 1);
    }
}
