using System.Numerics;
using Freewheel.Desktop.Rendering;
using Raylib_cs;
using EColor = Freewheel.Engine.Color;
using EMesh = Freewheel.Engine.Mesh;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>
/// A mesh the GPU cache uploads keeps no copy of its arrays on this side (raylib would hold them until the mesh is
/// unloaded, a second copy of every static mesh of a scene), and still draws.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class StaticUploadTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void An_uploaded_mesh_lets_go_of_its_arrays_and_still_draws()
    {
        using var window = display.OpenWindow(320, 180, "Freewheel upload test");
        if (window == null) return;
        // A red square over the middle of the view, in clip space.
        var mesh = new EMesh("square")
        {
            Vertices = [new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Colors = [EColor.Red, EColor.Red, EColor.Red, EColor.Red],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        using var cache = new GpuCache();
        Assert.True(cache.TryGetMesh(mesh, out var gpu));
        Assert.NotEqual(0u, gpu.VaoId);
        Assert.True(gpu.Vertices == null && gpu.Normals == null && gpu.TexCoords == null && gpu.Colors == null,
            "the uploaded mesh still holds its arrays");

        var material = Raylib.LoadMaterialDefault();
        Image shot = default;
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Raylib.DrawMesh(gpu, material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            var middle = Raylib.GetImageColor(shot, shot.Width / 2, shot.Height / 2);
            var corner = Raylib.GetImageColor(shot, 4, 4);
            Assert.True(middle.R > 200 && middle.G < 40 && middle.B < 40, $"the middle is {middle.R},{middle.G},{middle.B}, not the mesh's red");
            Assert.True(corner.R < 40, $"the corner is {corner.R},{corner.G},{corner.B}, not the cleared black");
        }
        finally
        {
            if (shot.Width > 0) Raylib.UnloadImage(shot);
            // The material's default shader and texture belong to raylib: only the array of maps is ours.
            Raylib.MemFree(material.Maps);
        }
    }
}
