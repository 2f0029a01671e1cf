/*
 * Plays the camera test scene headlessly and checks which camera is live, what it shows and how
 * the props move. StartScene creates the run with a new data folder and installs a key script;
 * each call of rt.Frame then advances the game by one sixtieth of a second, during which the
 * script may press a camera's digit key. The tests find objects by name or type and compare their
 * state with values saved earlier. Two of them also require that the run collected no exceptions.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Dev;
using Freewheel.Game.Scenes;
using Freewheel.Engine.Backends;

namespace Freewheel.Game.Tests.Cameras;

public class CameraTestSceneTests
{
    /// <summary>
    /// Frame length in seconds; 1200 frames of it make the twenty seconds below.
    /// </summary>
    const float Dt = 1f / 60f;
    const int TwentySeconds = 1200;

    /// <summary>Holds the keys given for one frame each, in turn, from the frame named.</summary>
    sealed class KeyPresses : IInputBackend
    {
        /// <summary>
        /// Frame number to key. A second At for the same frame replaces the first, so one frame
        /// presses one key at most.
        /// </summary>
        readonly Dictionary<int, Key> _at = new();
        public KeyPresses At(int frame, Key key) { _at[frame] = key; return this; }
        public void Fill(InputState s)
        {
            // A key is reported down only in its own frame, so a press lasts a single frame.
            if (_at.TryGetValue(Time.FrameCount, out var k)) s.SetKey(k, true);
        }
    }

    static Runtime StartScene(IInputBackend input)
    {
        // The random folder name keeps saved data of one run out of another, also when tests run
        // side by side.
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N"));
        var rt = GameSetup.Start(GameSetup.CreateOptions(dir, seed: 1), CameraTestScene.Name);
        rt.InputBackend = input;
        return rt;
    }

    /// <summary>
    /// Camera indices run from 0 while the digit keys start at 1: index 4 gives Digit5, and index 9
    /// wraps to Digit0.
    /// </summary>
    static Key KeyFor(int index) => index == 9 ? Key.Digit0 : Key.Digit1 + index;

    public static IEnumerable<object[]> Cameras() =>
        Enumerable.Range(0, CameraTestScene.CameraNames.Length).Select(i => new object[] { i, CameraTestScene.CameraNames[i] });

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Each_camera_keeps_the_riding_bicycle_in_view_for_20_seconds(int index, string cameraName)
    {
        // The key is due in frame 1, so the single Frame call below already has to switch to the
        // wanted camera.
        var rt = StartScene(new KeyPresses().At(1, KeyFor(index)));
        rt.Frame(Dt);
        var camGo = GameObject.Find(cameraName)!;
        Assert.True(camGo.ActiveInHierarchy);
        var camera = camGo.GetComponent<Camera>()!;
        Assert.Same(camera, Camera.Main);
        var bike = GameObject.Find("rigid_bike")!.Transform;
        float startZ = bike.Position.Z;

        for (int f = 1; f < TwentySeconds; f++)
        {
            rt.Frame(Dt);
            // Aims 0.8 above the bicycle's origin. Depth is tested along with X and Y, because a
            // point behind a camera can still project into the 0 to 1 range.
            var p = camera.WorldToViewportPoint(bike.Position + new Vector3(0, 0.8f, 0));
            Assert.True(p.Z > camera.NearClip && p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1,
                $"{cameraName}: bicycle at viewport {p} in frame {f} (bicycle {bike.Position}, camera {camera.Transform.Position})");
        }
        // Guards against a pass with a bicycle that stands still: 50 units in 20 seconds is an
        // average of only 2.5 a second.
        Assert.True(bike.Position.Z - startZ > 50f, $"the bicycle rode only {bike.Position.Z - startZ} units");
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void Runs_20_seconds_through_every_camera_without_a_throw()
    {
        var input = new KeyPresses();
        // Presses fall at frames 60, 170 and so on to 1050, which leaves each camera 110 frames;
        // the extra press at 1150 returns to index 4 before the end at 1200.
        for (int i = 0; i < 10; i++) input.At(60 + i * 110, KeyFor(i));
        input.At(1150, Key.Digit5);
        var rt = StartScene(input);
        var switcher = EngineObject.FindObjectOfType<CameraSwitcher>()!;
        var seen = new HashSet<int>();
        for (int f = 0; f < TwentySeconds; f++)
        {
            rt.Frame(Dt);
            seen.Add(switcher.current);
            // Checked after every frame, so a switch may not leave two cameras registered, or
            // none, even briefly.
            Assert.Single(Camera.AllCameras);
        }
        Assert.Equal(10, seen.Count);
        Assert.Equal(4, switcher.current);
        Assert.StartsWith("5  CharacterCamera", switcher.label!.Value);
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void The_props_move_spin_and_turn()
    {
        var rt = StartScene(new KeyPresses());
        var tour = GameObject.Find("Tour")!.Transform;
        var mover = GameObject.Find("Mover")!.Transform;
        var spinner = GameObject.Find("Spinner 0")!.Transform;
        var sign = GameObject.Find("Sign LooK_At")!.Transform;
        var facing = GameObject.Find("Sign LookTowardsCamera 0")!.Transform;
        var tourStart = tour.Position; var moverStart = mover.Position; var spin0 = spinner.Rotation;
        rt.Frame(Dt);
        // Taken one frame later than the other starting values, so the sign's first snap towards
        // its target does not count as turning.
        var signStart = sign.Rotation;
        for (int f = 0; f < 600; f++) rt.Frame(Dt);

        Assert.True(Vector3.Distance(tourStart, tour.Position) > 1f);
        // 601 frames are about 10.02 seconds, which at 10 units a second gives 100.2; precision 0
        // rounds that to 100.
        Assert.Equal(100f, mover.Position.Z - moverStart.Z, 0);
        Assert.True(Maths.Angle(spin0, spinner.Rotation) > 1f);
        Assert.True(Maths.Angle(signStart, sign.Rotation) > 1f);
        var cam = Camera.Main!.Transform.Position;
        // A dot product above 0.999 allows about 2.5 degrees between the sign's forward and the
        // direction to the camera.
        Assert.True(Vector3.Dot(facing.Forward, Vector3.Normalize(cam - facing.Position)) > 0.999f);
    }

    [Fact]
    public void The_bicycle_holder_takes_the_bicycle_of_rigid_bike_when_created()
    {
        var rt = StartScene(new KeyPresses());
        rt.Frame(Dt);
        var holder = EngineObject.FindObjectOfType<Freewheel.Game.Bike.cycleboystop>()!;
        Assert.Same(GameObject.Find("rigid_bike")!.GetComponent<Freewheel.Game.Bike.bicycle_code>(), holder.Player);
        // Assert.Same also passes when both sides are null, so this line proves that a bicycle was
        // really found.
        Assert.NotNull(holder.Player);
    }
}
