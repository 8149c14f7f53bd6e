// The map from string to object that GetDictionaryStringObject hands to scripts. Indexing is get_Item/set_Item, as
// in the mobile binding scripts were written for; GetKeys gives the keys to walk it:
//   for _, key in ipairs(map:GetKeys()) do print(key, map:get_Item(key)) end
namespace Plume.Host;

public sealed class StringObjectMap : Dictionary<string, object?>
{
    /// <summary>The value of the key; an error naming the key when there is none.</summary>
    public object? get_Item(string key) =>
        TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"the map has no key '{key}'");

    /// <summary>Adds the key or replaces its value.</summary>
    public void set_Item(string key, object? value) => this[key] = value;

    /// <summary>The keys, in the order they were added (a removed key's place may be reused by a later one).</summary>
    public string[] GetKeys() => Keys.ToArray();
}
