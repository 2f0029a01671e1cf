using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Color = Freewheel.Engine.Color;
using EMaterial = Freewheel.Engine.Material;

namespace Freewheel.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    // ---- lit draws ---------------------------------------------------------------------------------------------
    //
    // raylib's DrawMesh binds the program, the textures and the vertex array around every call and unbinds them after,
    // and sends every matrix each time; a software GL then validates its whole state again for each draw. Here a run
    // of draws keeps what stays the same bound, and each build of the shader remembers the values it holds, so a draw
    // sends only what changed.

    LitVariant? _bound;
    uint _boundTex0, _boundTex1;
    bool _inRun, _opaqueRun;
    Matrix4x4 _viewProj = Matrix4x4.Identity;

    /// <summary>
    /// Starts a run of lit draws; raylib's own drawing must not come between this and <see cref="EndLitRun"/>. An
    /// opaque run draws without blending (nothing behind an opaque surface shows, and blending would read every pixel
    /// it covers) and leaves each pixel's luma in alpha for the post filter.
    /// </summary>
    void BeginLitRun(bool opaque)
    {
        Rlgl.DrawRenderBatchActive();
        _opaqueRun = opaque;
        if (opaque) Rlgl.DisableColorBlend();
        _bound = null;
        _boundTex0 = _boundTex1 = uint.MaxValue;
        _inRun = true;
    }

    /// <summary>Leaves the GL as raylib expects it: no program, texture or vertex array of ours bound.</summary>
    void EndLitRun()
    {
        if (!_inRun) return;
        _inRun = false;
        Rlgl.DisableVertexArray();
        if (_boundTex1 != uint.MaxValue) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (_opaqueRun) Rlgl.EnableColorBlend();
        _bound = null;
    }

    /// <summary>
    /// One lit mesh under <paramref name="world"/> (this engine's row-vector convention), inside a run;
    /// <paramref name="byCorner"/>: a plain one that may be finished at its corners (see <see cref="FogReach.ClearOfStart"/>).
    /// </summary>
    void DrawLit(in Raylib_cs.Mesh mesh, in Matrix4x4 world, bool identity, EMaterial? m, bool receiveShadows, bool byCorner = false)
    {
        var tex = m?.MainTexture;
        bool unlit = m is { Unlit: true };
        int index = (tex != null ? 1 : 0) + (receiveShadows && _shadowsThisFrame && !unlit ? 2 : 0);
        var v = _lit[index == 0 && byCorner ? ByCorner : index];
        if (!ReferenceEquals(v, _bound))
        {
            Rlgl.EnableShader(v.Shader.Id);
            _bound = v;
        }
        if (v.FrameStamp != _frameStamp) SetFrameUniforms(v);
        if (v.ViewStamp != _viewStamp)
        {
            v.ViewStamp = _viewStamp;
            var cam = _camPos;
            Rlgl.SetUniform(v.CamPos, &cam, (int)ShaderUniformDataType.Vec3, 1);
        }

        var col = m?.Color ?? Color.White;
        var diffuse = new Vector4(col.R, col.G, col.B, col.A);
        if (!v.Has || diffuse != v.LastDiffuse) { v.LastDiffuse = diffuse; Rlgl.SetUniform(v.ColDiffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1); }
        var e = m?.Emission ?? Color.Black;
        var emission = new Vector3(e.R, e.G, e.B);
        if (!v.Has || emission != v.LastEmission) { v.LastEmission = emission; Rlgl.SetUniform(v.Emission, &emission, (int)ShaderUniformDataType.Vec3, 1); }
        float u = unlit ? 1f : 0f;
        if (!v.Has || u != v.LastUnlit) { v.LastUnlit = u; Rlgl.SetUniform(v.Unlit, &u, (int)ShaderUniformDataType.Float, 1); }
        float lo = _opaqueRun ? 1f : 0f;
        if (!v.Has || lo != v.LastLumaOut) { v.LastLumaOut = lo; Rlgl.SetUniform(v.LumaOut, &lo, (int)ShaderUniformDataType.Float, 1); }

        uint t0 = tex != null ? _cache.GetTexture(tex).Id : _white.Id;
        // Only a build that reads the map has it bound: binding it would make this draw wait for the map too.
        uint t1 = v.ReceivesShadows ? _maps[_sampledMap].Depth.Id : _white.Id;
        if (t1 != _boundTex1) { Rlgl.ActiveTextureSlot(1); Rlgl.EnableTexture(t1); _boundTex1 = t1; }
        if (t0 != _boundTex0) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(t0); _boundTex0 = t0; }

        // The GL takes column vectors: each matrix goes as the transpose of this engine's.
        Rlgl.SetUniformMatrix(v.Mvp, Matrix4x4.Transpose(identity ? _viewProj : world * _viewProj));
        if (identity)
        {
            if (!v.Has || !v.LastIdentity)
            {
                Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Identity);
                Rlgl.SetUniformMatrix(v.Normal, Matrix4x4.Identity);
            }
        }
        else
        {
            Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Transpose(world));
            // The inverse transpose, in column-vector form: the inverse of this engine's matrix as it stands.
            if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(v.Normal, inv);
        }
        v.LastIdentity = identity;
        v.Has = true;

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArray(0, mesh.VertexCount);
        DrawCalls++;
        if (ReferenceEquals(v, _lit[ByCorner])) ByCornerTriangles += mesh.TriangleCount;
        Triangles += mesh.TriangleCount;
        RenderProfile.CountDraw(mesh.TriangleCount, shadow: false);
    }
}
