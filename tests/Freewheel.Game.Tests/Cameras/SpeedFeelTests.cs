using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Services;
using Freewheel.Game.Cameras;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

/// <summary>The riding camera's sense of speed: wider view, wind lines and sway with speed, none with reduce motion.</summary>
public class SpeedFeelTests
{
    // A target carried forward at a steady speed; the camera follows 5 m behind it, as the follow camera would.
    sealed class Carrier : Behaviour
    {
        public float Speed;
        public Transform? Cam;
        protected override void OnUpdate()
        {
            Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
            Cam!.Position = Transform.Position + new Vector3(0, 2.2f, -5f);
            Cam.Rotation = Quaternion.Identity;
        }
    }

    static (Runtime rt, SpeedFeel feel, Camera cam, Carrier carrier) Rig(float speed)
    {
        SpeedFeel feel = null!; Camera cam = null!; Carrier carrier = null!;
        var rt = Start(_ =>
        {
            var camGo = Obj("Main Camera", new Vector3(0, 2.2f, -5f));
            cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 60f;
            var bike = Obj("bike", Vector3.Zero);
            carrier = bike.AddComponent<Carrier>();
            carrier.Speed = speed;
            carrier.Cam = camGo.Transform;
            feel = camGo.AddComponent<SpeedFeel>();
            feel.target = bike.Transform;
        });
        return (rt, feel, cam, carrier);
    }

    static int LinesShown(Runtime rt) =>
        rt.Objects.Count(o => o.Name.StartsWith("WindLine", StringComparison.Ordinal) && o.GetComponent<MeshRenderer>() is { Enabled: true });

    [Theory]
    [InlineData(3f, 60f, false)]  // slow: nothing
    [InlineData(9.5f, 63.5f, false)] // cruising: a little wider, no lines yet
    [InlineData(16f, 67f, true)]  // past top speed: all of it
    public void The_view_widens_with_speed_and_wind_lines_come_only_near_top_speed(float speed, float fov, bool lines)
    {
        var (rt, feel, cam, _) = Rig(speed);
        rt.Frames(6 * 60);
        Assert.InRange(cam.FieldOfView, fov - 0.2f, fov + 0.2f);
        Assert.Equal(lines ? SpeedFeel.LineCount : 0, LinesShown(rt));
        if (!lines) return;
        // The lines keep off the road: none below the camera by more than a metre, none straight ahead low down.
        foreach (var o in rt.Objects.Where(o => o.Name.StartsWith("WindLine", StringComparison.Ordinal) && o.GetComponent<MeshRenderer>() != null))
        {
            var rel = o.Transform.Position - cam.Transform.Position;
            Assert.True(rel.Y > -1f, $"a wind line {rel.Y:0.00} m below the camera");
            Assert.True(MathF.Abs(rel.X) > 0.9f || rel.Y > 0.3f, $"a wind line over the road ahead at {rel}");
        }
    }

    [Fact]
    public void At_speed_the_camera_sways_and_reduce_motion_turns_everything_off_at_once()
    {
        var (rt, feel, cam, _) = Rig(16f);
        rt.Frames(6 * 60);
        var rolls = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(Dt);
            rolls.Add(cam.Transform.EulerAngles.Z > 180 ? cam.Transform.EulerAngles.Z - 360 : cam.Transform.EulerAngles.Z);
        }
        Assert.InRange(rolls.Max() - rolls.Min(), 0.2f, 1.5f); // faint: a degree or so

        rt.UserSettings[SettingsService.ReduceMotion].IsOn = true;
        rt.Frame(Dt);
        Assert.Equal(0f, feel.Feel);
        Assert.Equal(60f, cam.FieldOfView, 3);
        Assert.Equal(0f, cam.Transform.EulerAngles.Z, 3);
        rt.Frame(Dt);
        Assert.Equal(0, LinesShown(rt));
    }
}
