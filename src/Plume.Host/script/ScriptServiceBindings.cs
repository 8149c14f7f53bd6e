// What scripts see of the service library, scene queries and background saves, and of what they hand out: file
// streams, UI hit lists (textures are bound with the engine's assets, rays and their hits with its physics).
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CLuaFunction), "LoadXml", "LoadXmlForText", "LogWarning", "Log", "LogError", "CreateDirectory", "DirectoryExists",
    "FileExists", "DeleteFile", "FileReadAllText", "WriteAllBytes", "WriteAllText", "WriteBytesByFileStream", "UnpackUpdateFile",
    "ConvertBytesToString", "ConvertStrToInt10", "CreateFileStream", "CreateByteArr", "GetDirectoryName", "LoadTexture",
    "WriteByteFile", "ReadByteFile", "CreatFolder", "WriteBundle", "InstallAPK", "GetSplitResult", "ClearFolder", "GetAllFiles",
    "GenerateQRImageConstantSize", "GenerateQRImageFreeSize", "GenerateQRImageWithIcon", "GenerateQRCode", "Encode",
    "MixImagAndQRCode", "StringToUnicode", "UnicodeToString", "floatIsNaN", "GetRaycastResultList", "GetDictionaryStringObject",
    "CurrentTimeStamp", Constructible = true)]
[LuaClass(typeof(LuaUtils), "SetPos", "SafeGetComponent", "SafeGetComponentsInChildren", "SafeFind", "GetObjPos", "GetObjLocalPos",
    "GetObjRotate", "SetObjRotate", "Raycast")]
[LuaClass(typeof(ScriptFileStream), "Read", "ReadByte", "Seek", "Position", "Length", "SetLength", "Write", "WriteByte", "Flush",
    "Close", "CanRead", "CanWrite", "CanSeek", "Path", Name = "FileStream")]
[LuaClass(typeof(RaycastResultList), "Count", "Clear", "get_Item")]
[LuaClass(typeof(RaycastResult), "node=Node", "graphic=Graphic", "canvas=Canvas", "distance=Distance", "depth=Depth", "index=Index",
    "sortingLayer=SortingLayer", "sortingOrder=SortingOrder", "screenPosition=ScreenPosition", "worldPosition=WorldPosition",
    "isValid=IsValid")]
[LuaClass(typeof(StringObjectMap), "Add", "Remove", "ContainsKey", "TryGetValue", "get_Item", "set_Item", "Count", "Clear", "GetKeys",
    Name = "DictionaryStringObject")]
[LuaClass(typeof(CThread), "StartThread")]
public static partial class ScriptServiceBindings;
