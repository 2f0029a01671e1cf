/*
 * Checks when GpuCache uploads a mesh, keeps its copy and gives it back, with no GPU needed. A
 * fixture builds two small scenes and hands the cache its own upload and unload callbacks, which
 * number the copies and record the meshes released. Each test changes a scene, an object or a
 * mesh, draws some frames through the fixture, then looks at what the cache holds and what was
 * unloaded.
 */
using System.Numerics;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Rendering;

public class GpuCacheTests
{
    // Two scenes built by the test, and a cache whose uploads and unloads are counted instead of going to a GPU.
    sealed class Fixture
    {
        public readonly Runtime Runtime;
        public readonly GpuCache Cache;
        public readonly List<Mesh> Unloaded = new();
        /// <summary>
        /// Leads from the id given at upload back to its mesh, since the unload callback receives
        /// only the GPU copy.
        /// </summary>
        readonly Dictionary<int, Mesh> _byId = new();
        int _next = 1;
        public MeshRenderer Kept = null!, Pooled = null!;
        /// <summary>
        /// One instance drawn by both scenes, so its copy has to outlive the change from A to B.
        /// </summary>
        public Mesh Shared = Mesh.Primitive(PrimitiveType.Cube);

        public Fixture()
        {
            MaterialLibrary.Reset();
            RenderSettings.Reset();
            Runtime = new Runtime(new RuntimeOptions
            {
                BuildList =
                {
                    new SceneDefinition("A", _ =>
                    {
                        // Building scene A again replaces these fields with new renderers and
                        // meshes, so a test must take the old meshes before it loads another
                        // scene.
                        Kept = Add("kept", Mesh.Primitive(PrimitiveType.Cube));
                        Pooled = Add("pooled", Mesh.Primitive(PrimitiveType.Sphere));
                        Add("shared", Shared);
                    }),
                    new SceneDefinition("B", _ => Add("shared again", Shared)),
                },
                DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
            });
            Runtime.LoadSceneNow(0);
            Cache = new GpuCache(Upload, gpu => Unloaded.Add(_byId[(int)gpu.VaoId]));
        }

        bool Upload(Mesh mesh, out Raylib_cs.Mesh gpu)
        {
            gpu = new Raylib_cs.Mesh { VaoId = (uint)_next, VertexCount = mesh.Triangles.Length };
            // Each upload takes a new id, so a mesh uploaded twice has two ids that both lead to
            // it.
            _byId[_next++] = mesh;
            return true;
        }

        static MeshRenderer Add(string name, Mesh mesh)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Transform.Position = Vector3.Zero;
            return r;
        }

        // A drawn frame: the sweep first, then every live renderer's mesh asked for, as the renderer does.
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Cache.Sweep(Runtime.ActiveScene, RenderWorld.MeshRenderers);
                foreach (var r in RenderWorld.MeshRenderers) Cache.TryGetMesh(r.Mesh!, out _);
            }
        }
    }

    [Fact]
    public void A_new_scene_gives_back_the_copies_of_the_last_one_and_keeps_what_it_still_draws()
    {
        var f = new Fixture();
        f.Frames(3);
        var a = f.Kept.Mesh!;
        var pooled = f.Pooled.Mesh!;
        Assert.True(f.Cache.Holds(a) && f.Cache.Holds(pooled) && f.Cache.Holds(f.Shared));

        f.Runtime.LoadSceneNow(1);
        f.Frames(2);
        Assert.False(f.Cache.Holds(a));
        Assert.False(f.Cache.Holds(pooled));
        Assert.True(f.Cache.Holds(f.Shared));
        Assert.Equal(new[] { a, pooled }.OrderBy(m => m.Name), f.Unloaded.OrderBy(m => m.Name));
        Assert.Equal(1, f.Cache.LiveMeshes);

        // Loads back and forth stay at what the scene on screen draws.
        for (int i = 0; i < 20; i++) { f.Runtime.LoadSceneNow(i % 2); f.Frames(2); }
        // The last pass has i = 19, which loads scene B, and B draws only the shared mesh.
        Assert.Equal(1, f.Cache.LiveMeshes);
    }

    [Fact]
    public void A_pooled_object_switched_off_keeps_its_copy_for_a_while_then_gives_it_back()
    {
        var f = new Fixture();
        f.Frames(3);
        var pooled = f.Pooled.Mesh!;
        f.Pooled.GameObject.SetActive(false);
        f.Frames(300);
        Assert.True(f.Cache.Holds(pooled));
        Assert.Empty(f.Unloaded);
        // Back on: the same copy, not a new upload.
        int uploads = f.Cache.MeshUploads;
        f.Pooled.GameObject.SetActive(true);
        f.Frames(1);
        Assert.Equal(uploads, f.Cache.MeshUploads);

        f.Pooled.GameObject.SetActive(false);
        // 300 frames switched off were too few to release the copy; 700 in a row must be enough.
        f.Frames(700);
        Assert.False(f.Cache.Holds(pooled));
        Assert.Equal(new[] { pooled }, f.Unloaded);
        Assert.True(f.Cache.Holds(f.Kept.Mesh!));
    }

    [Fact]
    public void A_changed_mesh_is_uploaded_again_and_its_old_copy_given_back()
    {
        var f = new Fixture();
        f.Frames(1);
        var m = f.Kept.Mesh!;
        m.MarkChanged();
        f.Frames(1);
        Assert.Equal(new[] { m }, f.Unloaded);
        Assert.True(f.Cache.Holds(m));
        f.Cache.Dispose();
        // One is the outdated copy; disposing adds the three still live: kept's new one, pooled
        // and shared.
        Assert.Equal(4, f.Unloaded.Count);
    }
}
