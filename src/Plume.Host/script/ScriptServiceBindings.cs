// What scripts see of the service library, scene queries and background saves (textures are bound with the engine's assets).
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CLuaFunction), "LoadXml", "LoadXmlForText", "LogWarning", "Log", "LogError", "CreateDirectory", "DirectoryExists",
    "FileExists", "DeleteFile", "FileReadAllText", "WriteAllBytes", "WriteAllText", "WriteBytesByFileStream", "UnpackUpdateFile",
    "ConvertBytesToString", "ConvertStrToInt10", "CreateFileStream", "CreateByteArr", "GetDirectoryName", "LoadTexture",
    "WriteByteFile", "ReadByteFile", "CreatFolder", "WriteBundle", "InstallAPK", "GetSplitResult", "ClearFolder", "GetAllFiles",
    "GenerateQRImageConstantSize", "GenerateQRImageFreeSize", "GenerateQRImageWithIcon", "GenerateQRCode", "Encode",
    "MixImagAndQRCode", "StringToUnicode", "UnicodeToString", "floatIsNaN", "GetDictionaryStringObject", "CurrentTimeStamp",
    Constructible = true)]
[LuaClass(typeof(LuaUtils), "SetPos", "SafeGetComponent", "SafeGetComponentsInChildren", "SafeFind", "GetObjPos", "GetObjLocalPos",
    "GetObjRotate", "SetObjRotate")]
[LuaClass(typeof(CThread), "StartThread")]
public static partial class ScriptServiceBindings;
