using System.Numerics;
using Freewheel.Desktop.Rendering;
using Raylib_cs;

namespace Freewheel.Bench;

/// <summary>
/// The least a frame of a given triangle count can cost on this renderer: that many triangles as one flat grid that
/// fills the view, in one draw with the plainest build of the lit shader (no texture, no shadow read), drawn
/// offscreen with a depth buffer and copied plainly to the window. A scene's drawn frame over this one says how much
/// its passes, draws and shading add to what the triangles and the pixels cost anyway.
/// </summary>
internal sealed unsafe class DrawFloor : IDisposable
{
    readonly LitVariant _lit;
    RenderTexture2D _image;
    int _w, _h;
    Mesh _mesh;
    int _triangles = -1;

    public DrawFloor()
    {
        _lit = LitVariant.Load(textured: false, shadows: false, pcf: false);
    }

    /// <summary>The triangles the grid really has for <paramref name="triangles"/> asked (whole quads).</summary>
    public int Triangles => _mesh.TriangleCount;

    /// <summary>One frame's drawing, between BeginDrawing and EndDrawing.</summary>
    public void Draw(int triangles)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        EnsureTarget(w, h);
        EnsureMesh(Math.Max(2, triangles), w / (float)h);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_image);
        Rlgl.ClearColor(120, 170, 230, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var s = _lit.Shader;
        Rlgl.EnableShader(s.Id);
        // The grid is laid out in clip space, so every matrix is the identity; lit from the front, no fog.
        Rlgl.SetUniformMatrix(_lit.Mvp, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_lit.Model, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_lit.Normal, Matrix4x4.Identity);
        Set(_lit.SunDir, new Vector3(0.3f, -0.4f, 0.87f));
        Set(_lit.SunColor, new Vector3(0.8f, 0.8f, 0.75f));
        Set(_lit.Ambient, new Vector3(0.45f, 0.5f, 0.55f));
        Set(_lit.Emission, Vector3.Zero);
        Set(_lit.FogColor, new Vector3(0.7f, 0.8f, 0.9f));
        Set(_lit.Fog, new Vector3(0f, 0f, 0f));
        Set(_lit.CamPos, Vector3.Zero);
        var white = Vector4.One;
        Rlgl.SetUniform(_lit.ColDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        float unlit = 0;
        Rlgl.SetUniform(_lit.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArray(0, _mesh.VertexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        PlainCopy(_image, w, h);
    }

    /// <summary>The image onto the window as it is: one textured quad, no blending, raylib's own shader.</summary>
    public static void PlainCopy(RenderTexture2D image, int screenW, int screenH)
    {
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom up.
        Raylib.DrawTexturePro(image.Texture, new Rectangle(0, 0, image.Texture.Width, -image.Texture.Height),
            new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    void EnsureTarget(int w, int h)
    {
        if (_image.Id != 0 && w == _w && h == _h) return;
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        _image = Raylib.LoadRenderTexture(w, h);
        // As the scene's own target: filtered, so the copy costs what the game's does.
        Raylib.SetTextureFilter(_image.Texture, TextureFilter.Bilinear);
        _w = w;
        _h = h;
    }

    // rows × columns quads of two triangles each, as near square on screen as the count allows.
    void EnsureMesh(int triangles, float aspect)
    {
        if (triangles == _triangles) return;
        if (_triangles >= 0) Raylib.UnloadMesh(_mesh);
        _triangles = triangles;
        int quads = Math.Max(1, triangles / 2);
        int rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(quads / aspect)));
        int cols = Math.Max(1, quads / rows);
        int n = rows * cols * 6;
        var m = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        int k = 0;
        Span<Vector2> corners = stackalloc Vector2[6];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x0 = -1 + 2f * c / cols, x1 = -1 + 2f * (c + 1) / cols;
                float y0 = -1 + 2f * r / rows, y1 = -1 + 2f * (r + 1) / rows;
                corners[0] = new(x0, y0); corners[1] = new(x1, y0); corners[2] = new(x1, y1);
                corners[3] = new(x0, y0); corners[4] = new(x1, y1); corners[5] = new(x0, y1);
                foreach (var p in corners)
                {
                    m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = 0.5f;
                    m.Normals[k * 3] = 0; m.Normals[k * 3 + 1] = 0; m.Normals[k * 3 + 2] = -1;
                    m.TexCoords[k * 2] = 0; m.TexCoords[k * 2 + 1] = 0;
                    m.Colors[k * 4] = 110; m.Colors[k * 4 + 1] = 160; m.Colors[k * 4 + 2] = 90; m.Colors[k * 4 + 3] = 255;
                    k++;
                }
            }
        Raylib.UploadMesh(ref m, false);
        _mesh = m;
    }

    public void Dispose()
    {
        if (_triangles >= 0) Raylib.UnloadMesh(_mesh);
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        Raylib.UnloadShader(_lit.Shader);
    }
}
