// Lua modules found by module path in the script bundle, as the script host's loader asks for them.
using System.Text;
using Plume.Engine;

namespace Plume.Host.Tests;

public class ScriptLookupTests
{
    [Theory]
    [InlineData("Update/LuaGame", "assets/encodelua/lua/update/luagame.lua.bytes", "LuaGame.lua.bytes", "Update/LuaGame")]
    [InlineData("message/Login", "assets/encodelua/lua/message/login.lua.bytes", "Login.lua.bytes", "message/Login")]
    [InlineData("Common/Event", "assets/encodelua/runeko/common/event.lua.bytes", "Event.lua.bytes", "Common/Event")]
    [InlineData("main", "assets/encodelua/runeko/main.lua.bytes", "main.lua.bytes", "main")]
    [InlineData("Update/LuaGame.lua", "assets/encodelua/lua/update/luagame.lua.bytes", "LuaGame.lua.bytes", "Update/LuaGame")]
    public void ModulesAreFoundUnderTheirKeys(string module, string key, string assetName, string returned)
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        Assert.Equal("lua", CAssetManager.dictAbName[key]);
        Assert.Equal(key, ScriptAssetNames.KeyFor(module));
        Assert.Equal(assetName, ScriptAssetNames.AssetNameFor(module));
        // Twice: the text asset is let go after each read, and the next read loads it again.
        for (int i = 0; i < 2; i++)
            Assert.Equal($"return \"{returned}\"\n", Encoding.UTF8.GetString(CAssetManager.GetLuaScript(module)!));
        Assert.Empty(CAssetManager.m_dicAssetBundle["lua"].listUseBundleName);
    }

    [Fact]
    public void AModuleNoBundleHoldsIsNone()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        Assert.Null(CAssetManager.GetLuaScript("Update/Missing"));
        // "Game" in the name sends it to the game's folder, where Common/Event is not.
        Assert.Null(CAssetManager.GetLuaScript("GameCommon/Event"));
    }
}
