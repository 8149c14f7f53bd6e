// What scripts see of assets: resources by path, bundles and their loads, node templates, sprites, textures,
// text assets, and web requests (local files, and GET or POST over HTTP).
using Plume.Engine;

namespace Plume.Lua;

// Exposes asset loading, textures and web requests to scripts through attributes alone: the class
// body is empty, and the generator builds the Register method that EngineBindings calls fifth,
// after the tween area. Each entry pairs a script name with a C# member, so "GetPixel=ReadPixel"
// lets scripts call GetPixel while ReadPixel runs; after a C# rename, change only the right-hand
// side or scripts lose the name. Texture's ReadOnly list uses the script names width and height,
// which must match the left-hand sides. Sprite and Texture alone get New here; the other types
// reach scripts through their listed members.
[LuaClass(typeof(Resources), "Load", "UnloadAll")]
[LuaClass(typeof(Bundle), "LoadFromFile", "LoadFromFileAsync", "allOpen=AllOpen", "bundleName=BundleName", "filePath=FilePath",
    "isSceneBundle=IsSceneBundle", "GetAllAssetNames", "GetAllScenePaths", "Contains", "LoadAsset", "LoadAllAssets",
    "LoadAssetAsync", "Unload")]
[LuaClass(typeof(Operation), "isDone=IsDone", "progress=Progress", "priority=Priority")]
[LuaClass(typeof(BundleOpenOperation), "bundle=Bundle", "error=Error")]
[LuaClass(typeof(AssetLoadOperation), "asset=Asset", "error=Error")]
[LuaClass(typeof(BundleManifest), "GetAllBundles", "GetAllDependencies", "GetDirectDependencies")]
[LuaClass(typeof(NodeTemplate), "root=Root", "Instantiate")]
[LuaClass(typeof(Sprite), "texture=Texture", "rect=Rect", "pivot=Pivot", "pixelsPerUnit=PixelsPerUnit", "border=Border",
    "Whole", Constructible = true)]
[LuaClass(typeof(Texture), "width=Width", "height=Height", "GetPixel=ReadPixel", "SetPixel=WritePixel", "GetPixels=ReadPixels",
    "SetPixels=WritePixels", "EncodeToPNG=EncodeToPng", "EncodeToJPG=EncodeToJpg", "Apply", Constructible = true, ReadOnly = new[] { "width", "height" })]
[LuaClass(typeof(SpriteRenderer), "sprite=Sprite", "color=Color")]
[LuaClass(typeof(TextAsset), "text=Text", "bytes=Bytes")]
[LuaClass(typeof(WebRequest), "Get", "Post", "SetRequestHeader", "GetResponseHeader", "method=Method", "url=Url", "timeout=Timeout", "isDone=IsDone", "result=Result", "responseCode=ResponseCode",
    "error=Error", "isHttpError=IsHttpError", "isNetworkError=IsNetworkError", "bytes=Bytes", "text=Text", "Send", "Dispose")]
[LuaEnum(typeof(WebRequestResult))]
public static partial class EngineAssetBindings;
