// A texture shadow: the camera at "SceneRoot/ShadowCamera" draws into a small render texture of its own, which the
// plane's material shows every frame while that camera lives.
using Plume.Engine;

namespace Plume.Host;

public class ShadowScript : Component
{
    public const string CameraPath = "SceneRoot/ShadowCamera";

    public Node? plane;
    public Camera? ShadowCamera;
    public RenderTexture? mTex;

    bool m_warned;

    protected override void Start()
    {
        ShadowCamera = Node.FindByName(CameraPath)?.GetComponent<Camera>();
        mTex = new RenderTexture(256, 256, 0) { Name = Random.Shared.Next(0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (IsNone(ShadowCamera))
        {
            Log.Warning($"ShadowScript on '{Node.Path}': no camera at \"{CameraPath}\"; no shadow is drawn");
            return;
        }
        ShadowCamera!.TargetTexture = mTex;
    }

    protected override void Update()
    {
        if (IsNone(ShadowCamera)) return;
        var material = IsNone(plane) ? null : plane!.GetComponent<Renderer>()?.Material;
        if (IsNone(material))
        {
            if (!m_warned) Log.Warning($"ShadowScript on '{Node.Path}': {(IsNone(plane) ? "no plane set" : $"plane '{plane!.Name}' has no renderer with a material")}; the shadow is not shown");
            m_warned = true;
            return;
        }
        material!.MainTexture = mTex;
    }
}
