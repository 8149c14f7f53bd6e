// Takes a .glb apart into its JSON and binary chunks and puts it back together, so tests can break one part of a model.
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Plume.Engine.Tests;

static class Glb
{
    public static (JsonObject json, byte[] bin) Split(byte[] glb)
    {
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        var json = JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, jsonLength))!.AsObject();
        int binAt = 20 + jsonLength;
        int binLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(binAt));
        return (json, glb.AsSpan(binAt + 8, binLength).ToArray());
    }

    /// <summary>A .glb of the JSON and binary chunk; the buffer's declared length is left as the JSON says.</summary>
    public static byte[] Join(JsonObject json, byte[] bin)
    {
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        var jsonChunk = Pad(text, (byte)' ');
        var binChunk = Pad(bin, 0);
        using var ms = new MemoryStream();
        void Int(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); ms.Write(b); }
        ms.Write("glTF"u8);
        Int(2);
        Int(12 + 8 + jsonChunk.Length + 8 + binChunk.Length);
        Int(jsonChunk.Length);
        ms.Write("JSON"u8);
        ms.Write(jsonChunk);
        Int(binChunk.Length);
        ms.Write("BIN\0"u8);
        ms.Write(binChunk);
        return ms.ToArray();
    }

    public static byte[] Edit(byte[] glb, Action<JsonObject, byte[]> edit, Func<byte[], byte[]>? bin = null)
    {
        var (json, data) = Split(glb);
        edit(json, data);
        return Join(json, bin?.Invoke(data) ?? data);
    }

    /// <summary>The same model as a .gltf naming its buffer as a file beside it.</summary>
    public static (byte[] gltf, byte[] bin) ToText(byte[] glb, string binName)
    {
        var (json, data) = Split(glb);
        json["buffers"]![0]!["uri"] = binName;
        return (Encoding.UTF8.GetBytes(json.ToJsonString()), data);
    }

    static byte[] Pad(byte[] data, byte fill)
    {
        var padded = new byte[(data.Length + 3) & ~3];
        data.CopyTo(padded, 0);
        for (int i = data.Length; i < padded.Length; i++) padded[i] = fill;
        return padded;
    }
}
