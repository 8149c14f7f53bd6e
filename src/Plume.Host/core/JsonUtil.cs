// Objects to and from JSON: public fields and properties, non-ASCII text written as it is.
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

    public static T? parse<T>(string jsonString) => JsonSerializer.Deserialize<T>(jsonString, s_options);

    public static string toJson(object obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), s_options);
}
