using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Uploads a mesh that is never written again and lets go of its arrays: raylib keeps the arrays a mesh was uploaded
/// from until the mesh is unloaded, though nothing reads them once the GL holds its own copy, so every static mesh of
/// a scene was held twice (four arrays of 36 bytes a triangle corner, megabytes for a scene's merged batches).
/// </summary>
internal static unsafe class StaticUpload
{
    public static void Upload(ref Mesh mesh)
    {
        Raylib.UploadMesh(ref mesh, false);
        Free(ref mesh.Vertices);
        Free(ref mesh.Normals);
        Free(ref mesh.TexCoords);
        Free(ref mesh.Colors);
    }

    // Unloading the mesh later frees its arrays again: each is left null, which it skips.
    static void Free<T>(ref T* p) where T : unmanaged
    {
        if (p == null) return;
        Raylib.MemFree(p);
        p = null;
    }
}
