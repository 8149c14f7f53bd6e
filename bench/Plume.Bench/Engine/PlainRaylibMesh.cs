// The baselines' meshes: vertex positions (and uvs when given) with 16-bit indices in raylib's own mesh, uploaded.
using System.Numerics;
using Raylib_cs;

namespace Plume.Bench;

static unsafe class PlainRaylibMesh
{
    /// <param name="dynamic">Keep the vertex buffer writable (UpdateMeshBuffer each frame).</param>
    public static Raylib_cs.Mesh Upload(Vector3[] vertices, Vector2[]? uv, int[] triangles, bool dynamic = false)
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = vertices.Length, TriangleCount = triangles.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 12));
        if (uv != null) mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(uv.Length * 8));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * 2));
        for (int i = 0; i < vertices.Length; i++)
        {
            mesh.Vertices[i * 3] = vertices[i].X; mesh.Vertices[i * 3 + 1] = vertices[i].Y; mesh.Vertices[i * 3 + 2] = vertices[i].Z;
            if (uv != null) { mesh.TexCoords[i * 2] = uv[i].X; mesh.TexCoords[i * 2 + 1] = uv[i].Y; }
        }
        for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}
