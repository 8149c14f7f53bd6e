// What scripts see of the bundle catalogue and its asynchronous loader.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CAssetManager), "ClearAllBundle", "SetGameModule", "GetLuaScript", "GetAsset", "GetAssetSprite", "GetAssetSpriteAsync",
    "LoadResAsync", "ClearAsyncLoadingTask", "StopCurAsyncLoading", "UnloadAsset")]
public static partial class AssetBindings;
