/*
 * Runs the static batcher over scenes built in the test and checks which renderers it merges, when
 * it drops them and what the merged corner data holds. Each test hands a build callback to the
 * fixture, which loads it as a one-scene run and then steps the batcher by hand over the live
 * renderers. Stillness is counted in those steps, so the tests express waits through StableFrames
 * and ForgetEvery, not seconds. The last two tests go on to Merge and compare its flat arrays with
 * positions, normals and bounds worked out by hand or from the transform.
 */
using System.Numerics;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Rendering;

public class StaticBatcherTests
{
    // A run whose scene is made by the test; the batcher sees its live renderers as the renderer would.
    sealed class Fixture
    {
        /// <summary>
        /// The build callback runs while the constructor is still working: the materials and the
        /// cube already exist because field initialisers come first, but Batcher is still null
        /// there.
        /// </summary>
        public readonly Runtime Runtime;
        public readonly StaticBatcher Batcher;
        public readonly List<StaticBatch> Released = new();
        public readonly Material Grey = new("grey", Color.White), Red = new("red", Color.Red);
        public readonly Mesh Cube = Mesh.Primitive(PrimitiveType.Cube);

        public Fixture(Action<Fixture> build)
        {
            // The library and the render settings are static state shared between tests, so both
            // are reset before the scene creates anything.
            MaterialLibrary.Reset();
            RenderSettings.Reset();
            // The only scene has index 0 and runs the test's callback. The data folder carries a
            // new Guid, so no run finds another's saved data.
            Runtime = new Runtime(new RuntimeOptions
            {
                BuildList = { new SceneDefinition("Batches", _ => build(this)) },
                DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
            });
            // Loading runs the callback before it returns. That is why tests can declare their
            // renderers as null! and use them right after constructing the fixture.
            Runtime.LoadSceneNow(0);
            Batcher = new StaticBatcher(b => Released.Add(b));
        }

        /// <summary>
        /// Renderers added without a material or mesh share the same Grey and Cube instances, which
        /// is what lets them land in one batch when they stand in the same cell.
        /// </summary>
        public MeshRenderer Add(string name, Vector3 at, Material? material = null, Mesh? mesh = null)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.Mesh = mesh ?? Cube;
            r.SharedMaterial = material ?? Grey;
            r.Transform.Position = at;
            return r;
        }

        public void Frames(int n)
        {
            // One Update counts as one frame. The live list is read afresh each time, so renderers
            // switched off or destroyed between frames are missing from the next call.
            for (int i = 0; i < n; i++) Batcher.Update(RenderWorld.MeshRenderers);
        }

        /// <summary>
        /// Single throws when the renderer is in no batch or in two, so each lookup also asserts
        /// that it is a member of exactly one.
        /// </summary>
        public StaticBatch BatchOf(MeshRenderer r) => Batcher.Batches.Single(b => b.Members.Contains(r));
    }

    [Fact]
    public void Still_renderers_merge_by_material_and_cell_once_they_have_stayed_put()
    {
        MeshRenderer a = null!, b = null!, red = null!, far = null!, glass = null!;
        var f = new Fixture(x =>
        {
            a = x.Add("a", new Vector3(1, 0, 1));
            b = x.Add("b", new Vector3(8, 0, 3));
            red = x.Add("red", new Vector3(2, 0, 2), x.Red);
            far = x.Add("far", new Vector3(1, 0, StaticBatcher.CellSize * 3));
            glass = x.Add("glass", new Vector3(3, 0, 3), new Material("glass") { Transparent = true });
        });

        f.Frames(StaticBatcher.StableFrames); // the frame it appears, then StableFrames-1 frames still
        Assert.Empty(f.Batcher.Batches);
        Assert.Equal(5, f.Batcher.Loose.Count);

        // This is frame StableFrames + 1, the first on which a renderer that has not moved since
        // it appeared is merged.
        f.Frames(1);
        Assert.Same(f.BatchOf(a), f.BatchOf(b));
        Assert.NotSame(f.BatchOf(a), f.BatchOf(red));
        Assert.NotSame(f.BatchOf(a), f.BatchOf(far));
        // Glass merges too, with its own kind only: it is drawn after everything opaque.
        Assert.Equal(new[] { glass }, f.BatchOf(glass).Members);
        Assert.True(f.BatchOf(glass).Material!.Transparent);
        // The four are a with b, red alone for its material, far alone for its cell, and glass
        // alone for its transparency.
        Assert.Equal(4, f.Batcher.Batches.Count);
        Assert.All(f.Batcher.Batches, x => Assert.True(x.Dirty));
        Assert.Empty(f.Batcher.Loose);
        Assert.Same(f.Red, f.BatchOf(red).Material);
    }

    /// <summary>
    /// Applies one named change to the renderer. The name must match a case: a misspelt one throws
    /// instead of letting the test run with nothing changed.
    /// </summary>
    static void Change(string how, MeshRenderer r, Fixture f)
    {
        switch (how)
        {
            case "moved": r.Transform.Position += Vector3.UnitX; break;
            // The renderer's own local position stays as it was and only its world position
            // shifts, so a check of local values would miss this. It needs a parent, which the
            // calling test sets up.
            case "parent moved": r.Transform.Parent!.Position += Vector3.UnitY; break;
            case "other material": r.SharedMaterial = f.Red; break;
            // Both renderers start with Grey, and the test expects "still" to keep its place, so
            // the colour has to land on a material belonging to this renderer alone.
            case "own material copy": r.Material.Color = Color.Blue; break;
            case "mesh edited": r.Mesh!.MarkChanged(); break;
            case "mesh swapped": r.Mesh = Mesh.Primitive(PrimitiveType.Sphere); break;
            case "shadows off": r.ReceiveShadows = false; break;
            case "far mesh given": r.FarMesh = Mesh.Primitive(PrimitiveType.Sphere); break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("other material")]
    [InlineData("own material copy")]
    [InlineData("mesh edited")]
    [InlineData("mesh swapped")]
    [InlineData("shadows off")]
    [InlineData("far mesh given")]
    public void A_change_takes_the_renderer_out_and_it_waits_longer_to_come_back(string name)
    {
        MeshRenderer moving = null!, still = null!;
        var f = new Fixture(x =>
        {
            var parent = new GameObject("parent");
            moving = x.Add("moving", new Vector3(1, 0, 1), mesh: CopyOf(x.Cube)); // edits must not reach "still"
            moving.Transform.SetParent(parent.Transform, true);
            still = x.Add("still", new Vector3(2, 0, 1));
        });
        f.Frames(StaticBatcher.StableFrames + 1);
        var batch = f.BatchOf(still);
        Assert.Contains(moving, batch.Members);
        // Merging clears Dirty, so the flag seen after the change can only come from the change.
        // The arrays need only be large enough: two cubes make 72 corners, which is 216 floats of
        // positions.
        StaticBatcher.Merge(batch, new float[9999], new float[9999], new float[9999], new byte[9999]);

        Change(name, moving, f);
        f.Frames(1);
        Assert.True(batch.Dirty, name);
        // The batch object fetched before the change is still in use: it loses one member and is
        // not replaced, and the unchanged renderer does not have to wait again.
        Assert.Equal(new[] { still }, batch.Members);
        Assert.Contains(moving, f.Batcher.Loose);
        Assert.False(f.Batcher.IsBatched(moving));

        // As many frames as were enough the first time. After StableFrames more it has been still
        // for 2 × StableFrames + 1 frames, which covers the doubled wait.
        f.Frames(StaticBatcher.StableFrames + 1);
        Assert.False(f.Batcher.IsBatched(moving)); // a mover must now stay put twice as long
        f.Frames(StaticBatcher.StableFrames);
        Assert.True(f.Batcher.IsBatched(moving), name);
    }

    [Fact]
    public void A_batchs_far_copy_draws_each_member_with_its_far_mesh_from_the_nearest_far_distance()
    {
        MeshRenderer lamp = null!, post = null!, box = null!, lone = null!;
        Mesh lampFar = Mesh.Primitive(PrimitiveType.Quad), postFar = Mesh.Primitive(PrimitiveType.Quad);
        var f = new Fixture(x =>
        {
            lamp = x.Add("lamp", new Vector3(1, 0, 1));
            lamp.FarMesh = lampFar;
            lamp.FarDistance = 80f;
            post = x.Add("post", new Vector3(3, 0, 1));
            post.FarMesh = postFar;
            post.FarDistance = 50f;
            box = x.Add("box", new Vector3(5, 0, 1)); // none: its own mesh in the far copy too
            lone = x.Add("lone", new Vector3(1, 0, StaticBatcher.CellSize * 3), x.Red);
        });
        f.Frames(StaticBatcher.StableFrames + 1);
        var batch = f.BatchOf(lamp);
        var meshes = new List<Mesh>();
        // FarMeshes fills the list with one mesh per member, in member order, and gives the
        // smallest far distance: of 80 and 50 it is 50, so the whole batch switches as soon as its
        // nearest member would.
        Assert.True(StaticBatcher.FarMeshes(batch, meshes, out float from));
        Assert.Equal(50f, from);
        // The expected list is built from Members itself, so the test does not depend on the order
        // in which the renderers joined.
        Assert.Equal(batch.Members.Select(r => r == lamp ? lampFar : r == post ? postFar : f.Cube), meshes);
        int corners = StaticBatcher.CornerCount(meshes);
        // Corners are counted per triangle, not per shared vertex: a quad's 2 triangles give 6 and
        // a cube's 12 give 36.
        Assert.Equal(6 + 6 + 36, corners);
        var pos = new float[corners * 3];
        StaticBatcher.Merge(batch.Members, null, meshes, pos, new float[corners * 3], new float[corners * 2], new byte[corners * 4]);
        // The lamp's far quad lies where the lamp stands, in world space.
        int first = meshes.Take(batch.Members.IndexOf(lamp)).Sum(m => StaticBatcher.CornerCount(new List<Mesh> { m }));
        for (int i = first; i < first + 6; i++)
        {
            Assert.InRange(pos[i * 3], 0.5f, 1.5f);
            Assert.InRange(pos[i * 3 + 2], 0.5f, 1.5f);
        }

        // The red renderer is alone in its batch and has no far mesh, so there is no far copy to
        // draw.
        Assert.False(StaticBatcher.FarMeshes(f.BatchOf(lone), meshes, out _));
    }

    [Fact]
    public void Renderers_that_stop_being_live_leave_and_an_emptied_batch_is_released()
    {
        MeshRenderer a = null!, b = null!, lone = null!;
        var f = new Fixture(x =>
        {
            a = x.Add("a", new Vector3(1, 0, 1));
            b = x.Add("b", new Vector3(2, 0, 1));
            lone = x.Add("lone", new Vector3(1, 0, 400));
        });
        f.Frames(StaticBatcher.StableFrames + 1);
        // Both batches are fetched now because BatchOf would throw once their members have left.
        var shared = f.BatchOf(a);
        var loneBatch = f.BatchOf(lone);

        // Three ways to stop being live: the object switched off, the component disabled and the
        // object destroyed. All must empty the batches within one frame.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        EngineObject.DestroyImmediate(lone.GameObject);
        f.Frames(1);

        Assert.Empty(f.Batcher.Batches);
        Assert.Equal(2, f.Released.Count);
        Assert.Contains(shared, f.Released);
        Assert.Contains(loneBatch, f.Released);
        Assert.Empty(f.Batcher.Loose);

        // Back unmoved, it is still still: it goes straight back into a batch.
        a.GameObject.SetActive(true);
        f.Frames(1);
        Assert.True(f.Batcher.IsBatched(a));
        // Only a returns, since b is still disabled, and the single frame shows that its earlier
        // stillness was kept while it was away.
        Assert.Equal(new[] { a }, f.BatchOf(a).Members);
    }

    [Fact]
    public void Destroyed_renderers_are_forgotten_and_switched_off_ones_remembered()
    {
        // A few destroyed among many live ones: too few for the slack rule, so only the look for destroyed ones
        // lets them (and through their objects, their scene) go.
        var rows = new List<MeshRenderer>();
        var f = new Fixture(x => { for (int i = 0; i < 40; i++) rows.Add(x.Add("r" + i, new Vector3(i, 0, 1))); });
        f.Frames(StaticBatcher.StableFrames + 1);
        Assert.Equal(40, f.Batcher.Known);

        for (int i = 0; i < 3; i++) EngineObject.DestroyImmediate(rows[i].GameObject);
        rows[3].GameObject.SetActive(false);
        // Runs a full ForgetEvery interval so that the periodic look for destroyed renderers comes
        // round.
        f.Frames(StaticBatcher.ForgetEvery);

        // 40 less the 3 destroyed. The inactive one counts among the 37.
        Assert.Equal(37, f.Batcher.Known);
        // The one switched off is still known: back unmoved, it goes straight into a batch again.
        rows[3].GameObject.SetActive(true);
        f.Frames(1);
        Assert.True(f.Batcher.IsBatched(rows[3]));
    }

    /// <summary>
    /// Gives a separate Mesh object, so marking it changed leaves the source mesh alone. Vertex
    /// colours are not carried over, and the bounds are worked out anew.
    /// </summary>
    static Mesh CopyOf(Mesh m)
    {
        var c = new Mesh(m.Name + " copy") { Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Triangles = m.Triangles };
        c.RecalculateBounds();
        return c;
    }

    [Fact]
    public void Merge_writes_world_space_corners_in_order_with_normals_colours_and_bounds()
    {
        // One triangle facing +z, scaled unevenly and turned a quarter about y, then moved.
        var tri = new Mesh("tri")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) },
            Colors = new[] { Color.Red, Color.Green, Color.Blue },
            // The fourth index is out of range and stands for corner 0, as in the per-mesh upload; the lone extra
            // index that makes no triangle is left out.
            Triangles = new[] { 0, 1, 2, 2, 1, 9, 0 },
        };
        tri.RecalculateBounds();
        MeshRenderer r = null!, cube = null!;
        var f = new Fixture(x =>
        {
            r = x.Add("tri", new Vector3(10, 0, 10), mesh: tri);
            r.Transform.LocalScale = new Vector3(2, 3, 1);
            r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            cube = x.Add("cube", new Vector3(12, 0, 10));
        });
        f.Frames(StaticBatcher.StableFrames + 1);
        var batch = f.BatchOf(r);
        Assert.Same(batch, f.BatchOf(cube));
        int n = StaticBatcher.CornerCount(batch);
        // Seven indices make two whole triangles, so 6 corners, plus the cube's 36.
        Assert.Equal(6 + 36, n);

        var pos = new float[n * 3]; var nrm = new float[n * 3]; var uv = new float[n * 2]; var col = new byte[n * 4];
        StaticBatcher.Merge(batch, pos, nrm, uv, col);
        Assert.False(batch.Dirty);

        var world = r.Transform.LocalToWorldMatrix;
        Vector3 P(int i) => new(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
        Vector3 N(int i) => new(nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2]);
        // The batch has two members, so the triangle starts either at corner 0 or right after the
        // cube's 36.
        int first = batch.Members.IndexOf(r) == 0 ? 0 : 36;
        // The vertex behind each merged corner, with the out-of-range 9 already replaced by 0.
        int[] source = { 0, 1, 2, 2, 1, 0 };
        for (int i = 0; i < 6; i++)
        {
            // Scale, turn and move combined: vertex 1 at (1, 0, 0) ends at (10, 0, 8) and vertex 2
            // at (0, 1, 0) ends at (10, 3, 10).
            Assert.True(Vector3.Distance(Vector3.Transform(tri.Vertices[source[i]], world), P(first + i)) < 1e-4f, $"corner {i}");
            // +z turned a quarter about y is +x; the uneven scale must not tilt it.
            Assert.True(Vector3.Distance(Vector3.UnitX, N(first + i)) < 1e-4f, $"normal {i}: {N(first + i)}");
        }
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, col[(first * 4)..(first * 4 + 4)]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, col[((first + 2) * 4)..((first + 2) * 4 + 4)]);
        Assert.Equal((1f, 0f), (uv[(first + 1) * 2], uv[(first + 1) * 2 + 1]));

        // Bounds hold every merged corner and touch the extremes.
        var min = batch.Bounds.Min; var max = batch.Bounds.Max;
        for (int i = 0; i < n; i++)
        {
            var p = P(i);
            Assert.True(p.X >= min.X - 1e-4f && p.Y >= min.Y - 1e-4f && p.Z >= min.Z - 1e-4f && p.X <= max.X + 1e-4f && p.Y <= max.Y + 1e-4f && p.Z <= max.Z + 1e-4f);
        }
        Assert.Equal(12.5f, max.X, 3); // the cube's far face
        Assert.Equal(3f, max.Y, 3);    // the triangle's top corner, scaled by 3
    }

    [Fact]
    public void A_merge_follows_a_mesh_changed_since_the_last_one_and_keeps_normals_unit_under_an_even_scale()
    {
        var tri = new Mesh("tri")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Triangles = new[] { 0, 1, 2 },
        };
        MeshRenderer r = null!;
        // The batcher is never stepped here; the fixture only supplies a live renderer, and Merge
        // is called straight on a member list.
        var f = new Fixture(x =>
        {
            r = x.Add("tri", Vector3.Zero, mesh: tri);
            r.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        var members = new List<MeshRenderer> { r };
        var pos = new float[9]; var nrm = new float[9]; var uv = new float[6]; var col = new byte[12];
        // With null for the mesh list, each member's own mesh is merged. One triangle needs 9, 9,
        // 6 and 12 elements.
        StaticBatcher.Merge(members, null, pos, nrm, uv, col);
        // Index 3 is the x of the second corner: 1 scaled by 2.
        Assert.Equal(2f, pos[3], 4);
        Assert.Equal(1f, new Vector3(nrm[0], nrm[1], nrm[2]).Length(), 4);

        // Merged again after the mesh was given new corners: the new ones, not those laid out the first time.
        tri.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(0, 1, 0) };
        StaticBatcher.Merge(members, null, pos, nrm, uv, col);
        // 3 scaled by 2. MarkChanged is not called, so assigning Vertices must be enough for the
        // merge to notice.
        Assert.Equal(6f, pos[3], 4);
    }
}
