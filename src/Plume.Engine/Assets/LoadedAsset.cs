// One loaded asset file: its main object and, for a texture, the sprites cut from it.
namespace Plume.Engine;

sealed class LoadedAsset(EngineObject main, Sprite[]? sprites = null)
{
    public EngineObject Main { get; } = main;
    public Sprite[]? Sprites { get; } = sprites;

    /// <summary>The object a load of this type gives: a texture path asked as a sprite gives its first sprite.</summary>
    public EngineObject? As(Type? type)
    {
        if (type == null || type == typeof(EngineObject) || type.IsInstanceOfType(Main)) return Main;
        if (type == typeof(Sprite)) return Sprites is { Length: > 0 } ? Sprites[0] : null;
        if (type == typeof(Node) && Main is NodeTemplate t) return t.Root;
        return null;
    }

    public EngineObject? Resolve(AssetReference reference, Type wanted)
    {
        if (reference.Sprite == null || Sprites == null) return As(wanted);
        if (!wanted.IsAssignableFrom(typeof(Sprite))) return null;
        foreach (var s in Sprites) if (s.Name == reference.Sprite) return s;
        return null;
    }

    /// <summary>Every object of the type in this file (all sprites of an atlas for Sprite).</summary>
    public void AddAll(Type? type, List<EngineObject> into)
    {
        if (type == typeof(Sprite)) { if (Sprites != null) into.AddRange(Sprites); return; }
        var o = As(type);
        if (o != null) into.Add(o);
    }

    public void Destroy()
    {
        if (Sprites != null) foreach (var s in Sprites) Engine.Require().DestroyNow(s);
        Engine.Require().DestroyNow(Main);
    }
}
