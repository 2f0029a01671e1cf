/*
 * Lays a pool of road pieces from templates of known length and checks where each copy stands,
 * before and after the rider passes it. Kind makes a template whose true length is its z scale,
 * and Build hands the templates, the pool size and a stand-alone rider transform to a RoadPooling
 * component while the scene is being built. Tests then move the rider and step frames, which is
 * what makes the pool recycle. Piece i of pool.roads is of kind i modulo the number of kinds, and
 * several checks rely on that order.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Endless;

namespace Freewheel.Game.Tests.Endless;

/// <summary>Measuring, laying and recycling the road pool, and the bonus kinds of levels 5 and 13.</summary>
public class RoadPoolingTests
{
    const int Asphalt = GameLayers.AsphaltLayer;

    /// <summary>A road kind: asphalt of the given length on the root, and a longer piece of scenery off the asphalt layer.</summary>
    static GameObject Kind(string name, float length, float z0 = 0f)
    {
        var root = new GameObject(name) { Layer = Asphalt };
        // The x offset of 3 tells an untouched first copy from the centred ones at x 0, while y
        // 0.5 must survive copying.
        root.Transform.Position = new Vector3(3f, 0.5f, z0);
        var mr = root.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        // The cube is one unit long, so the z scale is the length the pool should measure.
        root.Transform.LocalScale = new Vector3(10f, 0.2f, length);
        var scenery = new GameObject("Hill");
        scenery.Transform.SetParent(root.Transform, false);
        scenery.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive(PrimitiveType.Cube);
        scenery.Transform.LocalScale = new Vector3(1f, 1f, 3f); // three times the road's length, not measured
        return root;
    }

    /// <summary>
    /// Everything is configured inside the set-up callback, before the pool lays its road. Ordinary
    /// kinds stand at z 100, which is where the laid road begins.
    /// </summary>
    static (EndlessRig rig, RoadPooling pool, Transform rider) Build(float[] lengths, int amount, Action<RoadPooling>? set = null,
        string modeText = "Endless", int level = 0, float[]? bonus = null)
    {
        RoadPooling pool = null!;
        Transform rider = null!;
        var rig = EndlessRig.Start(_ =>
        {
            rider = new GameObject("rider").Transform;
            pool = new GameObject("RoadPooling").AddComponent<RoadPooling>();
            pool.reference = rider;
            pool.roadAmountInPool = amount;
            // Only the root is on this layer, so the mask keeps the longer scenery child out of
            // the measurement.
            pool.asphaltLayer = 1 << Asphalt;
            pool.roadObjects = lengths.Select((l, i) => new RoadPooling.RoadObjects(Kind("K" + i, l, 100f))).ToArray();
            if (bonus != null) pool.BonusRoadobjects = bonus.Select((l, i) => new RoadPooling.RoadObjects(Kind("B" + i, l))).ToArray();
            // Runs last, so a test can override any field set above or alter the templates before
            // they are copied.
            set?.Invoke(pool);
        }, modeText: modeText, level: level);
        return (rig, pool, rider);
    }

    static float Z(GameObject go) => go.Transform.Position.Z;

    [Fact]
    public void Two_kinds_of_sixty_in_a_pool_of_ten_lie_end_to_end_and_the_templates_are_hidden()
    {
        // Ten rounds of two kinds give 20 copies, alternating K0 and K1, from z 100 to 1240.
        var (_, pool, _) = Build(new[] { 60f, 60f }, 10);
        Assert.Equal(new[] { 60f, 60f }, pool.roadLength);
        Assert.Equal(20, pool.roads.Count);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(100f + 60f * i, Z(pool.roads[i]), 3);
            // The first copy stays where its template stands; the rest are centred on the road.
            Assert.Equal(i == 0 ? 3f : 0f, pool.roads[i].Transform.Position.X);
            Assert.Equal(0.5f, pool.roads[i].Transform.Position.Y);
            Assert.Equal(i % 2 == 0 ? "K0" : "K1", pool.roads[i].Name.Replace("(Clone)", "").Trim());
        }
        Assert.All(pool.roadObjects, k => Assert.False(k.roadObject!.ActiveSelf));
        Assert.Equal("All Roads", pool.roads[5].Transform.Parent!.GameObject.Name);
        Assert.Equal(0, pool.index);
    }

    [Fact]
    public void Kinds_of_different_lengths_are_each_laid_after_the_previous_piece_s_length()
    {
        // Each step uses the length of the piece before: 100, then 100 + 50 = 150, 150 + 70 = 220
        // and 220 + 50 = 270.
        var (_, pool, _) = Build(new[] { 50f, 70f }, 2);
        Assert.Equal(new[] { 100f, 150f, 220f, 270f }, pool.roads.Select(Z).ToArray());
    }

    [Fact]
    public void Measuring_off_gives_every_kind_the_manual_length()
    {
        // Neither real length is 60, so a measured value could not pass for the manual one. The
        // second piece then lies at 100 + 60.
        var (_, pool, _) = Build(new[] { 37f, 12f }, 1, p => { p.automaticRoadLength = false; p.manualRoadLength = 60f; });
        Assert.Equal(new[] { 60f, 60f }, pool.roadLength);
        Assert.Equal(160f, Z(pool.roads[1]), 3);
    }

    [Fact]
    public void A_piece_left_two_lengths_behind_jumps_the_whole_pool_ahead_and_the_pool_is_whole_again_after_a_second_and_a_half()
    {
        // 20 pieces of 60 from z = 100: the first is recycled once the rider passes 220 and moves to 1300.
        var (rig, pool, rider) = Build(new[] { 60f, 60f }, 10);
        var first = pool.roads[0];
        // The limit is 100 + 2 × 60 = 220 and is exclusive: standing exactly on it recycles
        // nothing, half a metre more does.
        rider.Position = new Vector3(0, 0, 220f);
        rig.Frames(1);
        Assert.Equal(100f, Z(first));
        rider.Position = new Vector3(0, 0, 220.5f);
        rig.Frames(1);
        // The jump is the length of the whole pool: 100 + 20 × 60 = 1300. The piece is also hidden
        // and moved from x 3 to the centre.
        Assert.Equal(1300f, Z(first), 3);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0f, first.Transform.Position.X);
        rig.Frames(80); // 1.33 s
        Assert.False(first.ActiveSelf);
        rig.Frames(12); // past 1.5 s
        Assert.True(first.ActiveSelf);
        Assert.All(pool.roads, r => Assert.True(r.ActiveSelf));
        Assert.Equal(20, pool.roads.Count);
    }

    [Fact]
    public void Kinds_of_different_lengths_stay_gapless_as_they_are_recycled()
    {
        // Nine pieces make a pool 450 long. The rider advances 7 a frame, less than the shortest
        // piece, so pieces fall behind gradually over several laps of the pool.
        var (rig, pool, rider) = Build(new[] { 50f, 70f, 30f }, 3);
        for (float z = 0; z < 3000f; z += 7f)
        {
            rider.Position = new Vector3(0, 0, z);
            rig.Frames(1);
        }
        // Every piece starts where the one before it (in z) ends.
        var laid = pool.roads.Select((r, i) => (z: Z(r), len: pool.roadLength[i % 3])).OrderBy(p => p.z).ToArray();
        // The lengths were paired with pieces by list position before sorting by z, so this holds
        // only while recycling moves pieces without reordering pool.roads.
        for (int i = 1; i < laid.Length; i++) Assert.Equal(laid[i - 1].z + laid[i - 1].len, laid[i].z, 2);
        // The rider stops at 2996, so a rearmost piece between 2660 and 3000 shows that the pool
        // kept up.
        Assert.True(laid[0].z > 2800f - 2 * 70f && laid[0].z < 3000f);
    }

    [Theory]
    [InlineData("Levels", 13, true)]
    [InlineData("Levels", 5, true)]
    [InlineData("Levels", 12, false)]
    [InlineData("Endless", 13, false)]
    public void Levels_five_and_thirteen_take_their_first_four_kinds_from_the_bonus_kinds(string mode, int level, bool bonus)
    {
        // Bonus lengths differ from the ordinary ones by 1, so each length tells which set it came
        // from. With four bonus kinds for five slots, the fifth stays K4.
        var (_, pool, _) = Build(new[] { 10f, 20f, 30f, 40f, 50f }, 1, modeText: mode, level: level, bonus: new[] { 11f, 21f, 31f, 41f });
        var expected = bonus ? new[] { 11f, 21f, 31f, 41f, 50f } : new[] { 10f, 20f, 30f, 40f, 50f };
        Assert.Equal(expected, pool.roadLength.Select(l => MathF.Round(l, 3)).ToArray());
        Assert.Equal(bonus ? "B0" : "K0", pool.roadObjects[0].roadObject!.Name);
        Assert.Equal("K4", pool.roadObjects[4].roadObject!.Name);
    }

    [Fact]
    public void No_copies_for_an_empty_pool_and_the_templates_are_still_hidden()
    {
        // Hiding the templates must not depend on making any copies.
        var (_, pool, _) = Build(new[] { 60f }, 0);
        Assert.Empty(pool.roads);
        Assert.False(pool.roadObjects[0].roadObject!.ActiveSelf);
    }

    [Fact]
    public void Copies_take_their_template_s_baked_lighting()
    {
        SetLightmapsManually? lights = null;
        var (_, pool, _) = Build(new[] { 60f }, 2, p =>
        {
            // The templates are marked before the pool copies them. Root and scenery get different
            // indices, so copying one value to both would fail. The same call reads the copies
            // later, which keeps the renderer order matched.
            var r = p.roadObjects[0].roadObject!.GetComponentsInChildren<Renderer>(true);
            r[0].LightmapIndex = 3;
            r[1].LightmapIndex = 5;
            r[1].LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
        });
        // The test never creates this object, so finding it shows that the pool's set-up brings it
        // in.
        lights = Engine.EngineObject.FindObjectOfType<SetLightmapsManually>();
        Assert.NotNull(lights);
        Assert.Equal("SetLightmaps", lights!.GameObject.Name);
        foreach (var copy in pool.roads)
        {
            var r = copy.GetComponentsInChildren<Renderer>(true);
            Assert.Equal((3, 5), (r[0].LightmapIndex, r[1].LightmapIndex));
            Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), r[1].LightmapScaleOffset);
        }
    }
}
