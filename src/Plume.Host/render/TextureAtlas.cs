// Packs the main textures of mesh nodes into one atlas on one shared material and moves each mesh's uvs into its
// texture's cell. Textures are told apart by object, not by pixels; uvs outside 0..1 land in neighbouring cells.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

static class TextureAtlas
{
    public const int Size = 1024, Padding = 10;

    /// <summary>The shared material made, or null when no node could take part.</summary>
    public static Material? Combine(List<Transform>? trans)
    {
        if (trans == null || trans.Count == 0) return null;
        var filters = new List<MeshFilter>();
        var renderers = new List<MeshRenderer>();
        foreach (var t in trans)
        {
            if (EngineObject.IsNone(t)) continue;
            var f = t.Node.GetComponent<MeshFilter>();
            var r = t.Node.GetComponent<MeshRenderer>();
            if (f == null || r == null || EngineObject.IsNone(r.SharedMaterial))
            {
                Log.Warning($"'{t.Node.Path}' needs a mesh filter and a mesh renderer with a material to share a texture atlas; it is left out");
                continue;
            }
            filters.Add(f);
            renderers.Add(r);
        }
        if (renderers.Count == 0) return null;

        var distinct = new List<Texture?>();
        var cellOf = new int[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            var texture = renderers[i].SharedMaterial!.MainTexture;
            int at = distinct.FindIndex(d => ReferenceEquals(d, texture));
            if (at < 0) { at = distinct.Count; distinct.Add(texture); }
            cellOf[i] = at;
        }

        var first = renderers[0].SharedMaterial!;
        var material = new Material(first.Name + " (atlas)") { ShaderName = first.ShaderName };
        material.CopyPropertiesFromMaterial(first);
        foreach (var r in renderers) r.SharedMaterial = material;
        var atlas = new Texture(Size, Size) { Name = first.ShaderName + " atlas" };
        material.MainTexture = atlas;
        var cells = TexturePacker.Pack(atlas, distinct, Padding, Size);

        for (int j = 0; j < filters.Count; j++)
        {
            var mesh = filters[j].SharedMesh;
            if (mesh == null)
            {
                Log.Warning($"'{filters[j].Node.Path}' has no mesh; it shares the atlas material with nothing to map");
                continue;
            }
            if (!mesh.IsReadable)
            {
                Log.Warning($"'{filters[j].Node.Path}': mesh '{mesh.Name}' is not readable, so its uvs stay as they were");
                continue;
            }
            Remap(filters[j].Mesh!, cells[cellOf[j]]);
        }
        return material;
    }

    /// <summary>Moves every uv of the first set into the cell: (x + u × width, y + v × height).</summary>
    public static void Remap(Mesh mesh, Rect cell)
    {
        var uv = mesh.Uv;
        for (int i = 0; i < uv.Length; i++)
            uv[i] = new Vector2(cell.x + uv[i].X * cell.width, cell.y + uv[i].Y * cell.height);
        mesh.Uv = uv;
    }
}
