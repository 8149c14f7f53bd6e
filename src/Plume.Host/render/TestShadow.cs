// Feeds the planar-shadow values to the own materials of the mesh renderers under its node every frame: where the
// object stands, the light's direction, the ground plane and how the shadow fades.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class TestShadow : Component
{
    /// <summary>The last one created.</summary>
    public static TestShadow? Instance;

    public Light? mLight;
    public List<Material> mMatList = new();

    bool m_warned;

    protected override void Awake()
    {
        Instance = this;
        foreach (var r in Node.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material is { } m) mMatList.Add(m);
    }

    protected override void Update()
    {
        // Without a light of its own it follows the scene's sun, so a shadow still falls.
        var light = IsNone(mLight) ? Light.Sun : mLight;
        if (IsNone(light))
        {
            if (!m_warned) Log.Warning($"TestShadow on '{Node.Path}': no light set and none in the scene; the shadow values are not fed");
            m_warned = true;
            return;
        }
        if (IsNone(mLight) && !m_warned)
        {
            Log.Warning($"TestShadow on '{Node.Path}': no light set; following the scene's light '{light!.Node.Name}'");
            m_warned = true;
        }
        var p = Transform.Position;
        var dir = light!.Transform.Forward;
        foreach (var m in mMatList)
        {
            if (IsNone(m)) continue;
            m.SetVector("_WorldPos", new Vector4(p, 0));
            m.SetVector("_ShadowProjDir", new Vector4(dir, 0));
            m.SetVector("_ShadowPlane", new Vector4(0, 1, 0, 0.1f));
            m.SetVector("_ShadowFadeParams", new Vector4(0, 1.5f, 0.7f, 0));
            m.SetFloat("_ShadowFalloff", 1.35f);
        }
    }
}
