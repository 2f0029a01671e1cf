/*
 * Checks the generated meshes for faces that would be culled or wasted, and for sizes that drift
 * from what was asked for. The tests build a mesh and pass it to AssertFacesOut, which compares
 * the winding of each triangle with its stored normal and can also refuse faces that point at the
 * ground. Bounding boxes then confirm that leaving out hidden faces has not removed part of the
 * object. Far meshes are looked up by name together with their near version and must be cheaper
 * while keeping almost the same box.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Tests.Art;

/// <summary>Meshes built with only their visible faces: what is left must face the viewer.</summary>
public class VisibleFacesTests
{
    [Theory]
    [InlineData(20f, 10f, 2, 6f)]
    [InlineData(20f, 10f, 2, 14f)]
    [InlineData(35f, 10f, 3, 8f)]
    public void A_road_piece_shows_every_face_outward_and_builds_none_that_faces_the_ground(float length, float width, int lanes, float verge)
    {
        // Built from z = 0 to z = length and centred on x = 0, which is what the bounds below rely
        // on.
        var m = RoadArt.RoadPiece(RoadStyle.Default, length, width, lanes, verge);
        AssertFacesOut(m, noneDown: true);
        // Still the whole piece: asphalt, kerbs and both verges, end to end.
        var bounds = m.Bounds;
        Assert.Equal(0f, bounds.Min.Z, 3);
        Assert.Equal(length, bounds.Max.Z, 3);
        // Half the road, 0.5 beside it and then the verge. A width of 10 with a verge of 6 gives 5
        // + 0.5 + 6 = 11.5 on each side.
        Assert.Equal(width / 2 + 0.5f + verge, bounds.Max.X, 3);
        Assert.Equal(-(width / 2 + 0.5f + verge), bounds.Min.X, 3);
        Assert.Equal(0.2f, bounds.Max.Y, 3);
    }

    [Theory]
    [InlineData(48f, false)]
    [InlineData(48f, true)]
    [InlineData(30f, true)]
    public void An_endless_road_piece_shows_every_face_outward_and_builds_none_that_faces_the_ground(float length, bool twoWay)
    {
        var m = EndlessRoadArt.Piece(length, twoWay, ArtColors.Grass, ArtColors.KerbRed);
        AssertFacesOut(m, noneDown: true);
        var bounds = m.Bounds;
        Assert.Equal(0f, bounds.Min.Z, 3);
        Assert.Equal(length, bounds.Max.Z, 3);
        // The expected half width does not involve twoWay, so one-way and two-way pieces must
        // cover the same ground and can be laid end to end.
        float half = EndlessRoadArt.Width / 2 + 2.5f + EndlessRoadArt.Ground;
        Assert.Equal(half, bounds.Max.X, 3);
        Assert.Equal(-half, bounds.Min.X, 3);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(6f)]
    public void A_fence_shows_every_face_outward_and_builds_none_that_faces_the_ground(float length)
    {
        var m = SceneryArt.Fence(length);
        AssertFacesOut(m, noneDown: true);
        // Posts from end to end, standing on the ground.
        Assert.Equal(0f, m.Bounds.Min.Y, 3);
        Assert.Equal(1.1f, m.Bounds.Max.Y, 3);
        // The end posts reach 0.07 past each end, so a fence of length 12 runs from -0.07 to
        // 12.07.
        Assert.Equal(-0.07f, m.Bounds.Min.Z, 3);
        Assert.Equal(length + 0.07f, m.Bounds.Max.Z, 3);
    }

    /// <summary>
    /// Each name is a key for NearAndFar. A name added here needs an arm there, or it falls through
    /// to the tree arm, which reads its last character as a tree number.
    /// </summary>
    public static TheoryData<string> FarMeshes => new()
    {
        "lamp", "tree0", "tree1", "tree2", "tree3", "road", "endless one-way", "endless two-way", "coin", "car",
        "traffic wheel 0.32", "traffic wheel 0.5", "desert cactus0", "desert cactus1", "desert cactus2",
        "cactus0", "cactus1", "cactus2", "cactus3", "traffic Hatchback", "traffic Van", "traffic Truck", "traffic Bus",
    };

    /// <summary>
    /// Both meshes of a pair are built with the same arguments, so that only the level of detail
    /// differs. The fixed names come first, and the others are taken apart: "traffic Van" loses its
    /// first 8 characters and parses as the model Van, while "cactus2" gives '2' - '0' = 2. The
    /// wheel names also start with "traffic " but are caught by their own arms earlier.
    /// </summary>
    static (Mesh Near, Mesh Far) NearAndFar(string name) => name switch
    {
        "lamp" => (SceneryArt.Lamp(), SceneryArt.LampFar()),
        "road" => (RoadArt.RoadPiece(RoadStyle.Default, 20f, 10f, 2, 6f), RoadArt.RoadPieceFar(RoadStyle.Default, 20f, 10f, 2, 6f)),
        "endless one-way" => (EndlessRoadArt.Piece(48f, false, ArtColors.Grass, ArtColors.KerbRed), EndlessRoadArt.PieceFar(48f, false, ArtColors.Grass, ArtColors.KerbRed)),
        "endless two-way" => (EndlessRoadArt.Piece(48f, true, ArtColors.Grass, ArtColors.KerbRed), EndlessRoadArt.PieceFar(48f, true, ArtColors.Grass, ArtColors.KerbRed)),
        "coin" => (PickupArt.Coin(), PickupArt.CoinFar()),
        "car" => (CarArt.Car(Color.FromHex("#2e6fd1")), CarArt.CarFar(Color.FromHex("#2e6fd1"))),
        "traffic wheel 0.32" => (TrafficCarArt.Wheel(0.32f, 0.22f), TrafficCarArt.WheelFar(0.32f, 0.22f)),
        "traffic wheel 0.5" => (TrafficCarArt.Wheel(0.5f, 0.32f), TrafficCarArt.WheelFar(0.5f, 0.32f)),
        _ when name.StartsWith("traffic ", StringComparison.Ordinal) && Enum.TryParse<TrafficCarModel>(name[8..], out var model) =>
            (TrafficCarArt.Body(model, Color.FromHex("#c0392b")), TrafficCarArt.BodyFar(model, Color.FromHex("#c0392b"))),
        _ when name.StartsWith("desert cactus", StringComparison.Ordinal) => (DesertArt.Cactus(name[^1] - '0'), DesertArt.CactusFar(name[^1] - '0')),
        _ when name.StartsWith("cactus", StringComparison.Ordinal) => (SceneryArt.Cactus(name[^1] - '0'), SceneryArt.CactusFar(name[^1] - '0')),
        _ => (SceneryArt.Tree(name[^1] - '0'), SceneryArt.TreeFar(name[^1] - '0')),
    };

    [Theory]
    [MemberData(nameof(FarMeshes))]
    public void A_far_mesh_keeps_its_objects_outline_with_outward_faces_and_at_most_three_quarters_of_its_triangles(string name)
    {
        var (near, far) = NearAndFar(name);
        // Three quarters written without division, so no rounding gets in: a near mesh of 100
        // triangles allows a far one of up to 75.
        Assert.True(far.TriangleCount * 4 <= near.TriangleCount * 3, $"{far.TriangleCount} of {near.TriangleCount} triangles");
        // Where it stands in for the object, its outline is the object's: the same box to within about ten centimetres.
        var a = near.Bounds; var b = far.Bounds;
        // The distance joins the error on all three axes. A corner that is 0.1 off on two of them
        // is about 0.14 away and fails.
        Assert.True(Vector3.Distance(a.Min, b.Min) < 0.12f && Vector3.Distance(a.Max, b.Max) < 0.12f, $"{a.Min}..{a.Max} against {b.Min}..{b.Max}");
        // Far meshes may keep faces that point down; only their winding is checked.
        AssertFacesOut(far, noneDown: false);
    }

    [Theory]
    [InlineData(0.35f, 0.25f)]
    [InlineData(0.55f, 0.4f)]
    public void A_traffic_wheels_hub_and_spokes_face_out_of_the_wheel(float radius, float width)
    {
        var m = TrafficCarArt.Wheel(radius, width);
        var v = m.Vertices;
        var t = m.Triangles;
        int plates = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // The direction the corner order gives, which is the side that gets drawn. It must
            // agree with the stored normal used for lighting.
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(wound, m.Normals[t[i]]) > 0.99f, $"triangle {i / 3} is wound against its normal");
            // The wheel's axle lies along x, so the middle of a triangle on this axis tells which
            // side of the wheel it is on.
            float x = (a.X + b.X + c.X) / 3;
            // Only triangles lying beyond the wheel's own width are hub or spoke plates. With a
            // width of 0.25 that means further out than 0.126, where the 0.001 keeps the flat
            // sides themselves from counting.
            if (MathF.Abs(x) <= width / 2 + 0.001f) continue;
            plates++;
            // Multiplying by the sign of x turns both sides into one test: a plate on the negative
            // side must point to negative x.
            Assert.True(wound.X * MathF.Sign(x) > 0.99f, $"plate triangle {i / 3} faces into the wheel");
        }
        // Guards against an empty pass, since a wheel without plates would skip every check above.
        Assert.True(plates >= 2 * 10, "both faces carry a hub");
    }

    // The drawn face is the wound one: a face wound against its normal is culled and leaves a hole.
    static void AssertFacesOut(Mesh m, bool noneDown)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        // Three indices make one triangle, so i / 3 in the messages is the triangle's number.
        for (int i = 0; i < t.Length; i += 3)
        {
            var wound = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            // Only the first corner's normal is compared. A triangle without area has no
            // direction, its normalised vector is NaN, and so it fails here too.
            Assert.True(Vector3.Dot(wound, m.Normals[t[i]]) > 0.99f, $"triangle {i / 3} is wound against its normal");
            // Upright walls have a Y near 0 and pass, as do faces leaning down by less than 30
            // degrees. A flat underside has -1 and fails.
            if (noneDown) Assert.True(wound.Y > -0.5f, $"triangle {i / 3} faces the ground");
        }
    }
}
