/*
 * Checks the data behind drawing: world bounds of a renderer, the list of live renderers, shared
 * materials and texture pixels. Scene objects are added straight after RenderRun.Start with an
 * empty build; that call also resets the material library which the material test fills. The
 * texture test needs no run.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void World_bounds_follow_the_object_and_its_parents()
    {
        RenderRun.Start(_ => { });
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalRotation = Rotations.Euler(new Vector3(0, 90, 0));
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        // Replaces the cube set just before, so the bounds have to follow the mesh now in place.
        r.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, 1, 4), Color.White).ToMesh();
        var b = r.Bounds;
        // The child's local y of 1 is doubled by the parent's scale; x comes from the parent's
        // position alone.
        Assert.Equal(10f, b.Center.X, 3); Assert.Equal(2f, b.Center.Y, 3);
        // The long side (4 along local z) turns to x and doubles with the parent's scale.
        Assert.Equal(8f, b.Size.X, 3); Assert.Equal(2f, b.Size.Y, 3); Assert.Equal(2f, b.Size.Z, 3);
    }

    [Fact]
    public void Only_live_renderers_are_listed_for_drawing()
    {
        var rt = RenderRun.Start(_ => { });
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        Assert.Equal(new[] { a, b }, RenderWorld.MeshRenderers);
        // One renderer is disabled itself, the other through its object, and either is enough to
        // leave the list.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Empty(RenderWorld.MeshRenderers);
        a.Enabled = true;
        b.GameObject.SetActive(true);
        // This renderer is enabled again by now, so only its destruction can keep it out of the
        // list.
        EngineObject.Destroy(a.GameObject);
        rt.Frames(1);
        Assert.Equal(new[] { b }, RenderWorld.MeshRenderers);
    }

    [Fact]
    public void Shared_materials_live_in_the_library_for_the_run_and_a_copy_shares_them()
    {
        RenderRun.Start(_ => { });
        var skin = new Texture2D(4, 4, "skin");
        var made = 0;
        // The factory runs only when the name is not yet in the library, so made stays 1 after the
        // second call.
        var m = MaterialLibrary.GetOrCreate("Rider", () => { made++; return new Material("Rider"); });
        Assert.Same(m, MaterialLibrary.GetOrCreate("Rider", () => { made++; return new Material("Rider"); }));
        Assert.Equal(1, made);

        var go = new GameObject("rider");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        var copy = EngineObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        // Set through the library after the copy was made; it shows on the copy because both
        // renderers hold the same material object.
        MaterialLibrary.Get("Rider")!.MainTexture = skin;
        Assert.Same(skin, copy.SharedMaterial!.MainTexture);

        // An own material leaves the shared one alone.
        copy.Material.Color = Color.Red;
        Assert.Equal(Color.White, m.Color);
        Assert.Same(m, r.SharedMaterial);

        MaterialLibrary.Reset();
        Assert.Null(MaterialLibrary.Get("Rider"));
    }

    [Fact]
    public void Textures_read_back_what_was_written_and_count_changes()
    {
        var t = new Texture2D(3, 2);
        int v = t.Version;
        t.Fill(Color.Blue);
        t.SetPixel(2, 1, Color.Red);
        t.SetPixel(5, 5, Color.Green); // outside: ignored
        Assert.Equal(Color.Red, t.GetPixel(2, 1));
        Assert.Equal(Color.Blue, t.GetPixel(0, 0));
        // The fill and the write inside the texture make at least two changes; whether the ignored
        // write counts is left open.
        Assert.True(t.Version >= v + 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
