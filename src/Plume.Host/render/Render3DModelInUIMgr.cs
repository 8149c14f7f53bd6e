// Keeps one model view per name, lined up 50 units apart along x under one root node so that no view's camera sees
// another's model. Views made after Clear take the slots from 0 again. The default model is framed for the views'
// one-unit square: the built-in character stands 2.5 units tall with its feet at its origin.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public sealed class Render3DModelInUIMgr
{
    public const int PosXInterval = 50;
    public const string DefaultModelPath = "Actors/Actor2001";
    /// <summary>How much of a view's height the default model fills, and how far in front of the camera it stands.</summary>
    const float DefaultFill = 0.9f, DefaultDistance = 2f;

    static Render3DModelInUIMgr? _instance;

    Dictionary<string, ModelInUIInfo> _uiModelInfoDict = new(StringComparer.Ordinal);
    Node _rootGo = null!;
    int _curCnt;
    EngineObject? _defaultModel;

    /// <summary>A manager of its own, ready to use (scripts usually take <see cref="Instance"/>).</summary>
    public Render3DModelInUIMgr() => Init();

    /// <summary>The shared manager, made on first use; made again when its root node went with its engine or scene.</summary>
    public static Render3DModelInUIMgr Instance
    {
        get
        {
            if (_instance == null || EngineObject.IsNone(_instance._rootGo)) _instance = new Render3DModelInUIMgr();
            return _instance;
        }
    }

    /// <summary>Empties the map, makes the root node at the world origin and loads the default model template.</summary>
    public void Init()
    {
        _uiModelInfoDict = new Dictionary<string, ModelInUIInfo>(StringComparer.Ordinal);
        _rootGo = new Node("Render3DModelInUIMgr");
        _rootGo.Transform.Position = Vector3.Zero;
        _curCnt = 0;
        var template = Resources.Load<NodeTemplate>(DefaultModelPath);
        if (template == null)
            Log.Warning($"Render3DModelInUIMgr: no model template at \"{DefaultModelPath}\"; views asked for without a template show nothing");
        else _defaultModel = Framed(template);
    }

    /// <summary>An inactive node under the root holding a copy of the template, scaled to fill most of a view's
    /// height and standing in front of the view's camera, centred.</summary>
    Node Framed(NodeTemplate template)
    {
        var frame = new Node("Default model");
        frame.SetParent(_rootGo, keepWorldPlacement: false);
        frame.SetActive(false);
        var model = template.Instantiate(frame);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = Vector3.One;
        if (!MeshBounds(model, out var min, out var max)) return frame;
        var size = max - min;
        var centre = (min + max) / 2;
        float scale = DefaultFill / Math.Max(Math.Max(size.X, size.Y), 1e-3f);
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalPosition = new Vector3(-centre.X * scale, -centre.Y * scale, DefaultDistance - centre.Z * scale);
        return frame;
    }

    /// <summary>The box of the model's meshes as they stand in their rest pose, in world space.</summary>
    static bool MeshBounds(Node model, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var mesh = r is SkinnedMeshRenderer s ? s.SharedMesh : r.Node.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var b = mesh.Bounds;
            var toWorld = r.Transform.LocalToWorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3(
                    (corner & 1) == 0 ? b.min.X : b.max.X, (corner & 2) == 0 ? b.min.Y : b.max.Y, (corner & 4) == 0 ? b.min.Z : b.max.Z), toWorld);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X <= max.X;
    }

    /// <summary>The view of that name, made in the next free slot with <paramref name="template"/> (the default model
    /// when nil) if there is none yet; an existing view is returned as it is and the template ignored.</summary>
    public ModelInUIInfo GetModelInUIInfo(string name, EngineObject? template = null)
    {
        if (_uiModelInfoDict.TryGetValue(name, out var view)) return view;
        view = new ModelInUIInfo(name, template ?? _defaultModel, new Vector3(PosXInterval * _curCnt, 0, 0), _rootGo.Transform);
        _uiModelInfoDict[name] = view;
        _curCnt++;
        return view;
    }

    /// <summary>Destroys every view; the next view takes slot 0.</summary>
    public void Clear()
    {
        _curCnt = 0;
        if (_uiModelInfoDict.Count == 0) return;
        foreach (var view in _uiModelInfoDict.Values) view.Destroy();
        _uiModelInfoDict.Clear();
    }
}
