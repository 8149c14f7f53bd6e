// Objects to and from JSON: public fields and properties, non-ASCII text written as it is. Any type goes, so its
// members are found by reflection: callers in trimmed or native code are told so at their call.
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Plume.Host;

public static class JsonUtil
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    const string Reflective = "reads and writes the members of any type by reflection; trimmed or native code serialises through a JsonSerializerContext instead";

    [RequiresUnreferencedCode(Reflective), RequiresDynamicCode(Reflective)]
    public static T? parse<T>(string jsonString) => JsonSerializer.Deserialize<T>(jsonString, s_options);

    [RequiresUnreferencedCode(Reflective), RequiresDynamicCode(Reflective)]
    public static string toJson(object obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), s_options);
}
