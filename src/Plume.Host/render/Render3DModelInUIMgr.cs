// Keeps one model view per name, lined up 50 units apart along x under one root node so that no view's camera sees
// another's model. Views made after Clear take the slots from 0 again.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public sealed class Render3DModelInUIMgr
{
    public const int PosXInterval = 50;
    public const string DefaultModelPath = "Actors/Actor2001";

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
        _defaultModel = Resources.Load<NodeTemplate>(DefaultModelPath);
        if (_defaultModel == null)
            Log.Warning($"Render3DModelInUIMgr: no model template at \"{DefaultModelPath}\"; views asked for without a template show nothing");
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
