// A scene's fixed variant of combining: atlases for three named shaders over the whole subtree, then, per direct
// child, one merged mesh per shader named "Next", when it starts. The lower-case class name is the scene's own.
using Plume.Engine;

namespace Plume.Host;

#pragma warning disable CS8981
public class tist : Component
#pragma warning restore CS8981
{
    public const string ToonMain = "Shader Forge/ToonMain", ToonWall = "Shader Forge/ToonWall", Grass = "Shader Forge/grass";

    protected override void Start()
    {
        var (main, wall, grass) = Sort(Transform);
        Log.Info(wall.Count.ToString());
        foreach (var list in new[] { main, wall, grass })
            TextureAtlas.Combine(list.ConvertAll(r => r.Transform));

        foreach (var child in Node.Children.ToArray())
        {
            (main, wall, grass) = Sort(child.Transform);
            Log.Info($"{child.Name} {main.Count} {wall.Count} {grass.Count}");
            foreach (var list in new[] { main, wall, grass })
                MeshMerge.Combine(child.Transform, ShaderGroups.Filters(list), "Next", copyLayer: false);
        }
    }

    static (List<MeshRenderer> main, List<MeshRenderer> wall, List<MeshRenderer> grass) Sort(Transform trans)
    {
        List<MeshRenderer> main = [], wall = [], grass = [];
        foreach (var r in trans.Node.GetComponentsInChildren<MeshRenderer>())
        {
            switch (r.SharedMaterial?.ShaderName)
            {
                case ToonMain: main.Add(r); break;
                case ToonWall: wall.Add(r); break;
                case Grass: grass.Add(r); break;
            }
        }
        return (main, wall, grass);
    }
}
