using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Services;

namespace Freewheel.Game.Cameras;

/// <summary>
/// The sense of speed on the riding camera: the view widens a little as the bicycle speeds up, faint wind lines
/// stream past the edges of the picture near top speed, and the camera sways slightly, as a rider's head would. Only
/// while the follow camera rides (not in the opening glide or the finish shots), never over the road ahead (the lines
/// keep to the sides and the sky), and not at all with the player's "Reduce motion" setting.
/// </summary>
public sealed class SpeedFeel : Behaviour
{
    /// <summary>What is followed; its speed is read from its motion.</summary>
    public Transform? target;
    /// <summary>The follow camera it works with: only while that is on.</summary>
    public Behaviour? follow;
    /// <summary>The feel starts above SlowSpeed and is whole at TopSpeed (m/s).</summary>
    public float SlowSpeed = 6f, TopSpeed = 13f;
    /// <summary>Degrees the view widens at top speed, and the sway's roll in degrees.</summary>
    public float WidenDegrees = 7f, SwayDegrees = 0.6f;
    public const int LineCount = 10;
    /// <summary>The lines' most opaque, at top speed.</summary>
    public const float LineAlpha = 0.28f;
    const float GustSpeed = 7f;

    Camera? _camera;
    float _baseFov = -1f, _speed, _feel, _swayTime;
    Vector3 _last;
    bool _hasLast;
    Setting? _reduceMotion;
    Material? _lineMaterial;
    readonly Transform?[] _lines = new Transform?[LineCount];
    readonly MeshRenderer?[] _lineRenderers = new MeshRenderer?[LineCount];
    // Where each line sits around the view's axis (metres right and up) and its seed for re-placing.
    readonly Vector2[] _lineOffset = new Vector2[LineCount];
    uint _rng = 0x9E3779B9u;

    /// <summary>0 … 1: how much of the feel is on now (for tests and watches).</summary>
    public float Feel => _feel;
    public float Speed => _speed;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera != null && _baseFov < 0) _baseFov = _camera.FieldOfView;
        _reduceMotion = Runtime.Current.UserSettings.Find(SettingsService.ReduceMotion);
        _lineMaterial = new Material("WindLines", new Color(1f, 1f, 1f, 0f)) { Unlit = true, Transparent = true };
        var mesh = Mesh.Primitive(PrimitiveType.Cube);
        var root = new GameObject("WindLines");
        for (int i = 0; i < LineCount; i++)
        {
            var go = new GameObject("WindLine" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalScale = new Vector3(0.018f, 0.018f, 1.8f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.SharedMaterial = _lineMaterial;
            mr.CastShadows = false;
            mr.ReceiveShadows = false;
            // Left on until the first frame switches them off (their colour is clear until then): the renderer list
            // makes its room for them now, not the first time they show mid-ride.
            _lines[i] = go.Transform;
            _lineRenderers[i] = mr;
            _lineOffset[i] = PickOffset();
        }
    }

    // Around the view's axis, on the sides and above: the bottom third (the road) is left clear.
    Vector2 PickOffset()
    {
        float angle = (Next() * 1.3f - 0.15f) * MathF.PI; // from a little below the right side, over the top, to the left
        float radius = 1.6f + Next() * 1.4f;
        return new Vector2(MathF.Cos(angle) * radius * 1.5f, MathF.Sin(angle) * radius * 0.8f + 0.4f);
    }

    float Next()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) / 16777216f;
    }

    protected override void OnLateUpdate()
    {
        if (_camera == null || !Alive(target)) return;
        float dt = Time.DeltaTime;
        var p = target!.Position;
        if (dt > 0f)
        {
            float v = _hasLast ? Vector3.Distance(p, _last) / dt : 0f;
            // A respawn or a teleport is not speed.
            if (v < 60f) _speed = Maths.Lerp(_speed, v, MathF.Min(1f, dt * 3f));
        }
        _last = p;
        _hasLast = true;

        bool riding = follow == null || (follow.Enabled && follow.GameObject.ActiveInHierarchy);
        bool allowed = riding && _reduceMotion is not { IsOn: true };
        float wanted = allowed ? Math.Clamp((_speed - SlowSpeed) / (TopSpeed - SlowSpeed), 0f, 1f) : 0f;
        // Eased in and out, so it is felt, not seen switching; off at once when the player turns it off.
        _feel = _reduceMotion is { IsOn: true } ? 0f : Maths.MoveTowards(_feel, wanted, dt * 0.8f);
        float ease = _feel * _feel * (3f - 2f * _feel);

        _camera.FieldOfView = _baseFov + WidenDegrees * ease;
        if (riding && ease > 0f)
        {
            _swayTime += dt;
            float roll = SwayDegrees * ease * (MathF.Sin(_swayTime * 1.7f) * 0.7f + MathF.Sin(_swayTime * 0.63f + 1f) * 0.3f);
            Transform.Rotation = Transform.Rotation * Rotations.Euler(0f, 0f, roll);
        }
        Lines(ease);
    }

    void Lines(float ease)
    {
        // Only near top speed: the last third of the feel.
        float alpha = LineAlpha * Math.Clamp((ease - 0.6f) / 0.4f, 0f, 1f);
        bool show = alpha > 0.005f;
        _lineMaterial!.Color = new Color(1f, 1f, 1f, alpha);
        var cam = Transform;
        var fwd = cam.Forward; fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var rot = Rotations.LookRotation(fwd, Vector3.UnitY);
        for (int i = 0; i < LineCount; i++)
        {
            var mr = _lineRenderers[i]!;
            if (mr.Enabled != show) mr.Enabled = show;
            if (!show) continue;
            var line = _lines[i]!;
            // Gusts blow toward the rider, so the lines rush past a little faster than the road; one left behind
            // goes ahead again.
            line.Position -= fwd * (GustSpeed * Time.DeltaTime);
            var rel = line.Position - cam.Position;
            float along = Vector3.Dot(rel, fwd);
            if (along < -1f || along > 30f)
            {
                _lineOffset[i] = PickOffset();
                float ahead = 8f + Next() * 20f;
                var o = _lineOffset[i];
                line.Position = cam.Position + fwd * ahead + right * o.X + Vector3.UnitY * o.Y;
                line.Rotation = rot;
            }
        }
    }
}
