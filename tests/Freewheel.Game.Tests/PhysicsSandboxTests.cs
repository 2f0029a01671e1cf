/*
 * Runs the physics sandbox as the only scene of a run and checks where its objects end up after
 * some simulated time. Start builds the run and loads the scene, Seconds steps it at 60 frames a
 * second, and the tests find objects by name to read positions and probe counters.
 */
using Freewheel.Engine;
using Freewheel.Game.Dev;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests;

public class PhysicsSandboxTests
{
    static Runtime Start()
    {
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition(PhysicsSandboxScene.Name, PhysicsSandboxScene.Build) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        });
        rt.LoadSceneNow(0);
        return rt;
    }

    /// <summary>
    /// Rounds to whole frames, so 5 s is 300 steps and a float just under a whole number does not
    /// lose one.
    /// </summary>
    static void Seconds(Runtime rt, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
    }

    [Fact]
    public void After_five_seconds_the_box_rests_and_the_cart_is_through_the_gate_upright()
    {
        var rt = Start();
        Seconds(rt, 5f);
        var box = GameObject.Find("Box")!.Transform;
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        var cart = GameObject.Find("Cart")!.Transform;
        Assert.True(cart.Position.Z > 10f, $"cart at z {cart.Position.Z}");
        Assert.True(cart.Up.Y > 0.95f, $"cart up {cart.Up}");
    }

    /// <summary>
    /// The gate counts must be exactly 1, so a cart that rolled back into the gate would fail; the
    /// wall may be hit repeatedly.
    /// </summary>
    [Fact]
    public void After_fifteen_seconds_the_gate_saw_the_cart_pass_once_and_the_wall_was_hit()
    {
        var rt = Start();
        Seconds(rt, 15f);
        var gate = GameObject.Find("Gate")!.GetComponent<GateProbe>()!;
        Assert.Equal(1, gate.enters);
        Assert.Equal(1, gate.exits);
        var wall = GameObject.Find("Wall")!.GetComponent<WallProbe>()!;
        Assert.True(wall.hits >= 1);
        Assert.True(wall.lastRelativeSpeed > 1f, $"relative speed {wall.lastRelativeSpeed}");
        Assert.Empty(rt.Exceptions);
    }
}
