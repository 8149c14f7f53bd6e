// The project's character as a glTF file: what tools/CharacterModel writes and the built-in "Actors/Actor2001" holds.
namespace Plume.Engine;

public static class CharacterModel
{
    public const string ResourcePath = "Actors/Actor2001.glb";
    /// <summary>Where the built-in copy lives in the source tree, from the repository root.</summary>
    public const string BuiltInFile = "src/Plume.Engine/BuiltIn/Resources/" + ResourcePath;

    /// <summary>The character's nodes, mesh, skin, lit material and clips as .glb bytes (needs an engine).</summary>
    public static byte[] Write()
    {
        var character = WorldCharacter.Build("Actor2001", new Material("Actor2001") { ShaderName = WorldShaders.Lit });
        try { return GltfWriter.Write(character, WorldCharacter.Clips()); }
        finally { EngineObject.DestroyImmediate(character); }
    }
}
