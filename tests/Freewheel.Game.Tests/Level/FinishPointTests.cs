/*
 * Rolls a body over a finish line and checks what FinishPoint sets off: the timer stops, the view
 * passes to a finish camera, the play objects go away and the reward panel opens after a delay.
 * Build makes a new runtime and course for a given level and time budget, and must come before the
 * other helpers, which use the clock and log. Roll then moves the body for a span of real time.
 * The level and budget decide whether the crossing counts, since a timer below zero makes the
 * finish ignore it.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Tests.Level;

/// <summary>The finish line on a short course: a body rolled into its trigger volume.</summary>
public class FinishPointTests
{
    const float Dt = 1f / 60f;

    sealed class Course
    {
        public Runtime Rt = null!;
        public GameObject Bike = null!, Gameplay = null!, OuterCam = null!;
        public GameObject[] Cams = new GameObject[3];
        public Rigidbody Body = null!;
        public GameManager Gm = null!;
        public Timer Timer = null!;
        public TrailRenderer Trail = null!;
        public FinishPoint Finish = null!;
    }

    /// <summary>
    /// Bound to OnDie by method name in Build, it counts how often the finish raises that event: 1
    /// means the crossing counted once, 0 that it was ignored.
    /// </summary>
    public sealed class DieCounter : Behaviour
    {
        public int Calls;
        public void Died() => Calls++;
    }

    static Course Build(int level, int budget)
    {
        var c = new Course();
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-tests", Guid.NewGuid().ToString("N"));
        c.Rt = new Runtime(new RuntimeOptions
        {
            BuildList =
            {
                new SceneDefinition("Course", _ =>
                {
                    var ground = new GameObject("Ground");
                    var g = ground.AddComponent<BoxCollider>();
                    g.Center = new Vector3(0, -0.5f, 100);
                    g.Size = new Vector3(40, 1, 400);

                    c.Bike = new GameObject("rigid_bike") { Tag = GameLayers.Player, Layer = GameLayers.PlayerLayer };
                    c.Bike.Transform.Position = new Vector3(0, 0.5f, 0);
                    c.Body = c.Bike.AddComponent<Rigidbody>();
                    c.Bike.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.8f, 1f);
                    var trailObject = new GameObject("trail");
                    trailObject.Transform.SetParent(c.Bike.Transform, false);
                    c.Trail = trailObject.AddComponent<TrailRenderer>();
                    for (int i = 0; i < 3; i++)
                    {
                        c.Cams[i] = new GameObject("FinishCam" + i);
                        c.Cams[i].Transform.SetParent(c.Bike.Transform, false);
                        c.Cams[i].Transform.LocalPosition = new Vector3(2, 2, i);
                        c.Cams[i].AddComponent<Camera>();
                        // The cameras start switched off, so one found active later was turned on
                        // by the finish or by the test itself.
                        c.Cams[i].SetActive(false);
                    }
                    c.OuterCam = new GameObject("Camera");
                    var outer = c.OuterCam.AddComponent<Camera>();

                    var finish = new GameObject("FinishLine");
                    // Far enough that the rider gets there after the opening hand-over (2.5 s), which turns the trail on.
                    finish.Transform.Position = new Vector3(0, 0, 50);
                    var box = finish.AddComponent<BoxCollider>();
                    box.IsTrigger = true;
                    box.Center = new Vector3(0, 2, 0);
                    box.Size = new Vector3(12, 4, 2);
                    c.Finish = finish.AddComponent<FinishPoint>();
                    var counter = finish.AddComponent<DieCounter>();
                    c.Finish.OnDie.AddBinding(counter, nameof(DieCounter.Died));

                    var gmObject = new GameObject("GameManager");
                    c.Gm = gmObject.AddComponent<GameManager>();
                    c.Timer = gmObject.AddComponent<Timer>();
                    // The same budget fills all 20 entries, so the level under test gets it
                    // whichever entry the timer picks.
                    c.Timer.TotalTime = Enumerable.Repeat(budget, 20).ToArray();
                    c.Gm.player = c.Bike;
                    c.Gm.trail = trailObject;
                    c.Gm.cams = c.Cams;
                    c.Gm.CameraView = new Camera?[] { null, outer };
                    c.Gameplay = new GameObject("gameplay");
                    c.Gm.gameplay = c.Gameplay;
                    // Unlike a bare new object, which is active, each panel is switched off here;
                    // otherwise the checks that a panel has opened, or has stayed shut, would
                    // prove nothing.
                    c.Gm.Refrence = Enumerable.Range(0, 7).Select(i => { var p = new GameObject("panel" + i); p.SetActive(false); return (GameObject?)p; }).ToArray();
                    c.Gm.ScoreBar = new GameObject("ScoreBar");
                    c.Gm.ScoreBar.SetActive(false);
                }),
            },
            DataDir = dir,
        });
        GameLayers.Declare();
        Prefs.SetString(GameKeys.Mode, "Levels");
        Prefs.SetInt(GameKeys.Levels, level);
        c.Rt.LoadSceneNow(0);
        c.Rt.Frame(Dt);
        return c;
    }

    /// <summary>
    /// Measured on the unscaled clock, so the loop ends even if something stops game time. The
    /// forward speed is set again each frame, which keeps friction and contacts from slowing the
    /// body: distance is about 15 m for each second.
    /// </summary>
    static void Roll(Course c, float seconds)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        while (Time.UnscaledElapsedPrecise < end)
        {
            c.Body.Velocity = c.Body.Velocity with { Z = 15f };
            c.Rt.Frame(Dt);
        }
    }

    static int CompleteLines() => Log.Recent().Count(l => l.Text == FinishPoint.CompleteLine);

    [Fact]
    public void Reaching_the_finish_stops_the_timer_switches_cameras_and_opens_the_reward_two_real_seconds_later()
    {
        var c = Build(level: 2, budget: 30);
        // The trigger spans z = 49 to 51 and the body's front is half a metre ahead of its centre,
        // so contact comes near z = 48.5, about 3.2 s in. At 3.8 s the body is near 57 with only
        // some 0.6 s of the two-second wait gone.
        Roll(c, 3.8f); // past the line at z = 50
        Assert.Equal(1, c.Finish.GetComponent<DieCounter>()!.Calls);
        Assert.False(c.Timer.Enabled);
        // Kept to compare at the end, when a timer still running would have changed it.
        int x = c.Timer.x;
        Assert.False(c.OuterCam.ActiveSelf);
        Assert.False(c.Gameplay.ActiveSelf);
        Assert.Null(c.Cams[1].Transform.Parent); // left behind where it was
        Assert.True(c.Cams[1].ActiveSelf);
        Assert.False(c.Trail.Emitting);
        Assert.Equal(1, CompleteLines());
        Assert.Equal(1f, Time.TimeScale); // the finish itself stops nothing

        // The reward panel comes 2 s of real time after the line, even with time stopped meanwhile.
        Time.TimeScale = 0f;
        c.Rt.Frame(Dt);
        Assert.False(c.Gm.Refrence[GameManager.PanelReward]!.ActiveSelf);
        // 120 frames add two more seconds of real time, which takes the wait past its end, while
        // game time stands at zero; a delay on scaled time would leave the panel shut.
        for (int i = 0; i < 120; i++) c.Rt.Frame(Dt);
        Assert.True(c.Gm.Refrence[GameManager.PanelReward]!.ActiveSelf);
        Assert.True(c.Gm.ScoreBar!.ActiveSelf);
        Assert.Equal(x, c.Timer.x); // the display keeps its last value
    }

    [Fact]
    public void A_finish_reached_below_zero_is_ignored()
    {
        var c = Build(level: 2, budget: 0); // the first tick already gives −1
        // Just over one second lets the timer tick once, from 0 to -1, well before the body
        // reaches the line.
        Roll(c, 1.1f);
        Assert.Equal(-1, c.Timer.x);
        // The two rolls make 4.9 s, about 73 m, so the line is crossed while the timer is below
        // zero; the position check proves that the body did not merely stop short.
        Roll(c, 3.8f);
        Assert.True(c.Bike.Transform.Position.Z > 55f);
        Assert.Equal(0, c.Finish.GetComponent<DieCounter>()!.Calls);
        Assert.True(c.Timer.Enabled);
        Assert.True(c.OuterCam.ActiveSelf);
        Assert.True(c.Gameplay.ActiveSelf);
        Assert.False(c.Cams[1].ActiveSelf);
        Assert.Equal(0, CompleteLines());
        // By now more than four seconds have passed since the crossing, longer than the two-second
        // reward delay, so a panel still shut means none was on its way.
        Roll(c, 3f);
        Assert.False(c.Gm.Refrence[GameManager.PanelReward]!.ActiveSelf);
        Assert.False(c.Gm.Refrence[GameManager.PanelFailed]!.ActiveSelf); // below zero never fails either
    }

    [Fact]
    public void Level_one_has_no_timer_and_its_finish_always_counts()
    {
        // The budget is 0 as in the test above, but on level 1 the timer stays at 0 instead of
        // ticking down to -1, and 0 is not below zero, so the crossing counts.
        var c = Build(level: 1, budget: 0);
        Roll(c, 3.8f);
        Assert.Equal(0, c.Timer.x);
        Assert.Equal(1, CompleteLines());
    }

    [Fact]
    public void Finish_camera_switches_in_turn()
    {
        var c = Build(level: 1, budget: 0);
        c.Cams[0].SetActive(true);
        // Called directly, without a ride, to test the switching alone. The second camera comes on
        // at once and the third about 0.8 s later; the waits to 0.78 s and 0.83 s lie on either
        // side of that change, with space for the frame steps.
        c.Finish.cam2();
        Assert.Equal(new[] { false, true, false }, c.Cams.Select(o => o.ActiveSelf));
        double t0 = Time.ElapsedPrecise;
        while (Time.ElapsedPrecise < t0 + 0.78) c.Rt.Frame(Dt);
        Assert.True(c.Cams[1].ActiveSelf);
        while (Time.ElapsedPrecise < t0 + 0.83) c.Rt.Frame(Dt);
        Assert.Equal(new[] { false, false, true }, c.Cams.Select(o => o.ActiveSelf));
    }
}
