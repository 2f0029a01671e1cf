using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Controls;
using Freewheel.Game.Pilot;

namespace Freewheel.Game.Tests.Level;

public class AutopilotTests
{
    /// <summary>The bicycle at rest on a road with things placed ahead of it.</summary>
    static Runtime Road(Action build) => Road(0f, build);

    static Runtime Road(float bikeX, Action build)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList =
            {
                new SceneDefinition("Road", _ =>
                {
                    var slab = new GameObject("Road") { Layer = GameLayers.AsphaltLayer };
                    var box = slab.AddComponent<BoxCollider>();
                    box.Center = new Vector3(0, -0.5f, 100);
                    box.Size = new Vector3(40, 1, 300);
                    BicyclePrefab.Build(new Vector3(bikeX, 0.05f, 0));
                    build();
                }),
            },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-level-tests", Guid.NewGuid().ToString("N")),
        });
        GameLayers.Declare();
        rt.LoadSceneNow(0);
        rt.Frame(1f / 60f);
        return rt;
    }

    static float SteerOnce(Runtime rt, out Vector3 before, out Vector3 after)
    {
        var pilot = new Autopilot();
        var state = new InputState();
        before = bicycle_code.ins!.Transform.Position;
        pilot.Fill(state);
        after = bicycle_code.ins!.Transform.Position;
        return state.GetAxis(CrossInput.Horizontal);
    }

    [Theory]
    [InlineData(-1.5f, 1f)]  // barrier on the left half: go right
    [InlineData(1.5f, -1f)]  // on the right half: go left
    public void Steers_away_from_a_barrier_ahead(float barrierX, float side)
    {
        var rt = Road(() => FailZonePrefab.Build(null, new Vector3(barrierX, 0, 20), 3.4f, FailZoneKind.Barrier));
        float steer = SteerOnce(rt, out var before, out var after);
        Assert.Equal(MathF.Sign(side), MathF.Sign(steer));
        Assert.Equal(before, after); // it only fills the input
    }

    [Fact]
    public void Steers_toward_coins_on_a_clear_road()
    {
        var rt = Road(() => { for (int i = 0; i < 4; i++) CoinPrefab.Build(null, new Vector3(2.5f, 0, 15 + 4 * i)); });
        Assert.True(SteerOnce(rt, out _, out _) > 0f);
    }

    [Fact]
    public void Holds_still_on_an_empty_road()
    {
        var rt = Road(() => { });
        Assert.Equal(0f, SteerOnce(rt, out _, out _));
    }

    [Fact]
    public void A_coin_behind_a_barrier_is_not_worth_the_crash()
    {
        var rt = Road(() =>
        {
            FailZonePrefab.Build(null, new Vector3(2f, 0, 15), 3f, FailZoneKind.Barrier);
            for (int i = 0; i < 4; i++) CoinPrefab.Build(null, new Vector3(2f, 0, 25 + 3 * i));
        });
        Assert.True(SteerOnce(rt, out _, out _) <= 0f);
    }

    /// <summary>
    /// A hazard level with the bicycle, on its right, where rays cast forward from its nose start inside it and see
    /// nothing; a gap ahead on the left pushes toward it. Beside the bicycle it must not slide that way; once it is
    /// behind, the way is open.
    /// </summary>
    [Theory]
    [InlineData("water", 0f, false)]
    [InlineData("car", 0f, false)]
    [InlineData("water", -5f, true)]
    [InlineData("car", -5f, true)]
    public void A_hazard_beside_the_bicycle_closes_that_side_until_it_is_behind(string kind, float z, bool crosses)
    {
        var rt = Road(-1f, () =>
        {
            if (kind == "water") FailZonePrefab.Build(null, new Vector3(2.4f, 0, z), 4f, FailZoneKind.Water);
            else CarPrefab.Build(null, new Vector3(1.6f, 0, z), 0f, false);
            FailZonePrefab.Build(null, new Vector3(-2.4f, 0, 8f), 4f, FailZoneKind.Gap);
        });
        float steer = SteerOnce(rt, out _, out _);
        if (crosses) Assert.True(steer > 0f, $"steer {steer}");
        else Assert.True(steer <= 0f, $"steer {steer}");
    }

    /// <summary>
    /// The bicycle's slide is slow for small steering values, so steering in proportion to the distance left would
    /// stop short of a narrow lane; it must settle on the line of coins within a second, not merely near it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-2.5f)]
    public void Settles_on_a_coin_line_within_a_second(float coinX)
    {
        var rt = Road(() => { for (int i = 0; i < 6; i++) CoinPrefab.Build(null, new Vector3(coinX, 0, 12 + 4 * i)); });
        var pilot = new Autopilot();
        rt.InputBackend = pilot;
        for (int i = 0; i < 60; i++) rt.Frame(1f / 60f);
        float x = bicycle_code.ins!.Transform.Position.X;
        Assert.Equal(coinX, pilot.TargetX);
        Assert.True(MathF.Abs(x - coinX) < 0.08f, $"x {x}");
    }
}
