// Which warnings of compiling the player fail `plume publish`: everything but the glTF package's own. The lines are
// the compiler's as dotnet publish prints them (messages cut short).
namespace Plume.Cli.Tests.Publish;

/// <summary>
/// Feeds compiler output to `PlayerWarnings.NotAllowed` and checks which lines come back: those are
/// the warnings that stop a publish, and an empty result lets it pass. The theory tries one warning
/// at a time, with near misses such as `SharpGLTF.CoreX` and `SharpGLTFTools`, so a loose match on
/// the start of a name would be caught. The fact checks a whole output, with ordinary lines, a
/// repeat and an indented line.
/// </summary>
public class PlayerWarningsTests
{
    /// <summary>
    /// The project suffix ends allowed and refused lines alike, so it cannot be what decides
    /// between them.
    /// </summary>
    const string Project = " [/work/src/Plume.Player/Plume.Player.csproj]";
    const string Package = "/root/.nuget/packages/sharpgltf.core/1.0.7/lib/net10.0/SharpGLTF.Core.dll : ";

    [Theory]
    // The glTF package's: its members' IL2026, and its other warnings folded into one per assembly.
    [InlineData("ILC : Trim analysis warning IL2026: SharpGLTF.Schema2.ExtraProperties.Extras.get: Using member 'System.Text.Json.Nodes.JsonNode.ReplaceWith<T>(!!0)' which has 'RequiresUnreferencedCodeAttribute'" + Project, true)]
    [InlineData("ILC : Trim analysis warning IL2026: SharpGLTF.IO.UnknownNode.DeserializeProperty(String,Utf8JsonReader&): Using member 'System.Text.Json.Nodes.JsonValue.Create<T>(T,Nullable`1<JsonNodeOptions>)'" + Project, true)]
    [InlineData(Package + "warning IL2104: Assembly 'SharpGLTF.Core' produced trim warnings. For more information see https://aka.ms/il2104" + Project, true)]
    [InlineData(Package + "warning IL3053: Assembly 'SharpGLTF.Core' produced AOT analysis warnings." + Project, true)]
    // The project's own code, another package, or another kind of warning from the package.
    [InlineData("ILC : Trim analysis warning IL2026: Plume.Engine.GltfReader.Read(Byte[]): Using member 'System.Type.GetType(String)' which has 'RequiresUnreferencedCodeAttribute'" + Project, false)]
    [InlineData("/work/src/Plume.Engine/Scenes/JsonSceneSource.cs(19): Trim analysis warning IL2026: Plume.Engine.JsonSceneSource.JsonSceneSource(String): Using member 'System.Reflection.Assembly.GetTypes()' which has 'RequiresUnreferencedCodeAttribute'" + Project, false)]
    [InlineData("ILC : AOT analysis warning IL3050: Plume.Lua.LuaState.CheckArray(IntPtr,Int32,Type): Using member 'System.Array.CreateInstance(Type,Int32)' which has 'RequiresDynamicCodeAttribute'" + Project, false)]
    [InlineData("ILC : Trim analysis warning IL2075: SharpGLTF.Schema2.ModelRoot.Read(): 'this' argument does not satisfy 'DynamicallyAccessedMemberTypes.PublicMethods'" + Project, false)]
    [InlineData("/root/.nuget/packages/zxing.net/0.16.10/lib/net7.0/zxing.dll : warning IL2104: Assembly 'zxing' produced trim warnings." + Project, false)]
    [InlineData("/root/.nuget/packages/sharpgltf.corex/1.0.0/lib/net10.0/SharpGLTF.CoreX.dll : warning IL2104: Assembly 'SharpGLTF.CoreX' produced trim warnings." + Project, false)]
    [InlineData("ILC : Trim analysis warning IL2026: SharpGLTFTools.Reader.Read(): Using member 'System.Type.GetType(String)'" + Project, false)]
    public void Only_the_glTF_package_s_own_warnings_are_allowed(string line, bool allowed)
    {
        // The warning sits between an ordinary line and a Windows line ending, so the result has
        // to be split out of the text and must not keep the "\r".
        var found = PlayerWarnings.NotAllowed("Generating native code\n" + line + "\r\n");
        // A refused warning must come back word for word, as the only entry.
        Assert.Equal(allowed ? [] : [line], found);
    }

    [Fact]
    public void Lines_that_are_no_analysis_warnings_pass_and_a_repeated_warning_is_listed_once()
    {
        const string own = "ILC : Trim analysis warning IL2026: Plume.Host.JsonUtil.parse<T>(String): Using member 'System.Text.Json.JsonSerializer.Deserialize<TValue>(String,JsonSerializerOptions)'" + Project;
        const string other = "ILC : Trim analysis warning IL2070: Plume.Lua.DelegateFactory.Make(Type): 'this' argument does not satisfy 'DynamicallyAccessedMemberTypes.PublicMethods'" + Project;
        // Holds an ordinary compiler warning, CS8019, which must not be listed although it names
        // the same project, and `own` a second time with two leading spaces, which must count as
        // the same warning.
        string output = string.Join('\n',
            "  Plume.Engine -> /work/src/Plume.Engine/bin/Release/net10.0/Plume.Engine.dll",
            "/work/src/Plume.Engine/Models/GltfReader.cs(3,1): warning CS8019: Unnecessary using directive." + Project,
            own, other, "  " + own, "Generating native code", "");
        // The order matters here: warnings are expected in the order they first appear, without
        // their indentation.
        Assert.Equal([own, other], PlayerWarnings.NotAllowed(output));
        // Empty output gives an empty list, not an exception.
        Assert.Empty(PlayerWarnings.NotAllowed(""));
    }
}
