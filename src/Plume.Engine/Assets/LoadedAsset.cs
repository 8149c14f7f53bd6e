// One loaded asset file: its main object and the named objects inside it (an atlas's sprites; a model's meshes,
// materials, textures, clips and animator controller).
namespace Plume.Engine;

sealed class LoadedAsset(EngineObject main, EngineObject[]? parts = null)
{
    public EngineObject Main { get; } = main;
    public EngineObject[]? Parts { get; } = parts;

    /// <summary>The object a load of this type gives: the main object, else the file's first part of that type
    /// (a texture path asked as a sprite gives its first sprite).</summary>
    public EngineObject? As(Type? type)
    {
        if (type == null || type == typeof(EngineObject) || type.IsInstanceOfType(Main)) return Main;
        if (type == typeof(Node) && Main is NodeTemplate t) return t.Root;
        if (Parts != null) foreach (var p in Parts) if (type.IsInstanceOfType(p)) return p;
        return null;
    }

    /// <summary>What a reference names: the part of that name and type, or without a name the object of that type.</summary>
    public EngineObject? Resolve(AssetReference reference, Type wanted)
    {
        if (reference.Sprite == null || Parts == null) return As(wanted);
        foreach (var p in Parts) if (p.Name == reference.Sprite && wanted.IsInstanceOfType(p)) return p;
        return null;
    }

    /// <summary>Every object of the type in this file (all sprites of an atlas for Sprite, all clips of a model).</summary>
    public void AddAll(Type? type, List<EngineObject> into)
    {
        if (type != null && Parts != null && !type.IsInstanceOfType(Main) && type != typeof(EngineObject))
        {
            foreach (var p in Parts) if (type.IsInstanceOfType(p)) into.Add(p);
            return;
        }
        var o = As(type);
        if (o != null) into.Add(o);
    }

    public bool Holds(EngineObject asset) => ReferenceEquals(Main, asset) || Parts != null && Array.IndexOf(Parts, asset) >= 0;

    public void Destroy()
    {
        if (Parts != null) foreach (var p in Parts) Engine.Require().DestroyNow(p);
        Engine.Require().DestroyNow(Main);
    }
}
