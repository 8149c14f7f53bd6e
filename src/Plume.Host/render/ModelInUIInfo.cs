// One model view: a holder node with an orthographic camera drawing into its own 256 × 256 render texture (16-bit
// depth, transparent background) and a copy of a model template in front of that camera, with the copy's animator.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public sealed class ModelInUIInfo
{
    public const int TextureSize = 256, DepthBits = 16;
    public const float OrthographicSize = 0.5f, NearClip = 0.3f, FarClip = 1000f;

    readonly Node? _modelGO;
    readonly RenderTexture _renderTexture;
    readonly Camera _cam;
    readonly Animator? _anim;
    readonly string _name;

    /// <summary>
    /// A view named <paramref name="name"/> under <paramref name="parent"/> at <paramref name="localPos"/>, showing a copy of
    /// <paramref name="template"/> (a node template or a node). Without a usable template the view shows nothing and the
    /// log names it.
    /// </summary>
    public ModelInUIInfo(string name, EngineObject? template, Vector3 localPos, Transform? parent)
    {
        _name = name ?? "";
        GO = new Node(_name);
        if (!EngineObject.IsNone(parent)) GO.SetParent(parent!.Node, keepWorldPlacement: false);
        GO.Transform.LocalPosition = localPos;

        _cam = GO.AddComponent<Camera>();
        _cam.ClearFlags = CameraClearFlags.SolidColor;
        _cam.BackgroundColor = new Color(0, 0, 0, 0);
        _cam.NearClipPlane = NearClip;
        _cam.FarClipPlane = FarClip;
        _cam.Orthographic = true;
        _cam.OrthographicSize = OrthographicSize;
        _renderTexture = new RenderTexture(TextureSize, TextureSize, DepthBits) { Name = "ModelInUI " + _name };
        _cam.TargetTexture = _renderTexture;

        _modelGO = Copy(template);
        if (_modelGO == null) return;
        // In front of this view's own camera, so that views lined up apart each see their own model only.
        _modelGO.Transform.Position = _cam.Transform.Position;
        _modelGO.Transform.Rotation = _cam.Transform.Rotation;
        _modelGO.Transform.LocalScale = Vector3.One;
        _anim = _modelGO.GetComponentInChildren<Animator>();
    }

    /// <summary>The holder node: camera and model copy.</summary>
    public Node GO { get; }

    /// <summary>What the view's camera draws into; show it on a raw image.</summary>
    public RenderTexture RenderTexture => _renderTexture;

    Node? Copy(EngineObject? template)
    {
        switch (template)
        {
            case NodeTemplate t when !t.IsDestroyed: return t.Instantiate(GO);
            case Node n when !n.IsDestroyed: return NodeCloner.Clone(n, GO, active: true);
            case null: Log.Error($"ModelInUIInfo '{_name}': there is no model template; the view shows nothing"); return null;
            default: Log.Error($"ModelInUIInfo '{_name}': {template.GetType().Name} '{template.Name}' is not a live node or node template; the view shows nothing"); return null;
        }
    }

    /// <summary>Sets the trigger on the model's animator; without an animator nothing happens, an unknown trigger is logged.</summary>
    public void TriggerAnim(string animTriggerName)
    {
        if (EngineObject.IsNone(_anim)) return;
        if (_anim!.Controller is not { } c || !c.Parameters.TryGetValue(animTriggerName ?? "", out var kind) || kind != AnimatorParameterType.Trigger)
        {
            Log.Warning($"ModelInUIInfo '{_name}': the model's animator has no trigger '{animTriggerName}'");
            return;
        }
        _anim.SetTrigger(animTriggerName!);
    }

    /// <summary>Destroys the render texture and the holder with its camera and model.</summary>
    public void Destroy()
    {
        _cam.TargetTexture = null;
        EngineObject.Destroy(_renderTexture);
        EngineObject.Destroy(GO);
    }
}
