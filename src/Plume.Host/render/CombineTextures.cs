// Packs the main textures of the mesh nodes under its node into one atlas per shader as soon as it starts.
using Plume.Engine;

namespace Plume.Host;

public class CombineTextures : Component
{
    protected override void Start() => CombineTransformTexture(Transform);

    /// <summary>Packs the main textures of the mesh nodes under <paramref name="trans"/> into one atlas per shader
    /// (nodes whose parent is named "Common" keep theirs).</summary>
    public void CombineTransformTexture(Transform? trans) => ShaderGroups.PackTextures(trans);

    /// <summary>One atlas and one shared material for these mesh nodes, their uvs moved into their textures' cells.</summary>
    public void CombineTexture(List<Transform>? Trans) => TextureAtlas.Combine(Trans);
}
