// A glTF file written by hand to the letter of the format (uv 0,0 at the image's top-left, +Z the front, right-handed)
// shows its textured quad as a glTF viewer would: upright and not mirrored when seen from the front.
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Plume.Engine;
using static Plume.Engine.Tests.WorldWindow;

namespace Plume.Engine.Tests.Window;

/// <summary>
/// The four image pixels have different colours, so a flip, a mirroring or a view from behind would
/// put at least two of them in the wrong quarter.
/// </summary>
public class ModelWindowTests
{
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255), White = new(255, 255, 255, 255);

    /// <summary>A 2 x 2 quad facing +Z with a 2 x 2 image: red, blue on the top row; green, white below.</summary>
    static byte[] TexturedQuad()
    {
        var png = ImageCodec.EncodePng([.. Bytes(Red), .. Bytes(Blue), .. Bytes(Green), .. Bytes(White)], 2, 2);
        // The corners run bottom-left, bottom-right, top-right, top-left as seen from +Z.
        Vector3[] positions = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        // In glTF v grows downward, so the bottom corners take v = 1 and the top ones v = 0.
        Vector2[] uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        // Both triangles wind counter-clockwise seen from +Z, which makes that side the front.
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        var bin = new List<byte>();
        // Appends a block and returns the offset where it starts, then pads with zeros so that the
        // next block starts on a multiple of 4.
        int Put(byte[] b) { int at = bin.Count; bin.AddRange(b); while (bin.Count % 4 != 0) bin.Add(0); return at; }
        // The blocks are 4 x 12 = 48, 4 x 8 = 32 and 6 x 2 = 12 bytes, so they start at 0, 48 and
        // 80, and the image at 92. The byteLength values in the JSON repeat these sizes and must
        // change with the arrays.
        int p = Put(MemoryMarshal.AsBytes(positions.AsSpan()).ToArray()), u = Put(MemoryMarshal.AsBytes(uvs.AsSpan()).ToArray());
        int i = Put(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray()), im = Put(png);
        // The JSON is built after all four blocks are stored, because it takes their offsets and
        // the final size of the buffer. The image view gives the PNG's own length, without
        // padding.
        var json = JsonNode.Parse($$"""
        {
          "asset": { "version": "2.0" },
          "scene": 0, "scenes": [ { "nodes": [0] } ],
          "nodes": [ { "name": "Card", "mesh": 0 } ],
          "meshes": [ { "name": "Card", "primitives": [ { "attributes": { "POSITION": 0, "TEXCOORD_0": 1 }, "indices": 2, "material": 0 } ] } ],
          "materials": [ { "name": "Card", "pbrMetallicRoughness": { "baseColorTexture": { "index": 0 } }, "extensions": { "KHR_materials_unlit": {} } } ],
          "extensionsUsed": [ "KHR_materials_unlit" ],
          "textures": [ { "source": 0 } ],
          "images": [ { "name": "Faces", "bufferView": 3, "mimeType": "image/png" } ],
          "accessors": [
            { "bufferView": 0, "componentType": 5126, "count": 4, "type": "VEC3", "min": [-1, -1, 0], "max": [1, 1, 0] },
            { "bufferView": 1, "componentType": 5126, "count": 4, "type": "VEC2" },
            { "bufferView": 2, "componentType": 5123, "count": 6, "type": "SCALAR" }
          ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": {{p}}, "byteLength": 48 },
            { "buffer": 0, "byteOffset": {{u}}, "byteLength": 32 },
            { "buffer": 0, "byteOffset": {{i}}, "byteLength": 12 },
            { "buffer": 0, "byteOffset": {{im}}, "byteLength": {{png.Length}} }
          ],
          "buffers": [ { "byteLength": {{bin.Count}} } ]
        }
        """)!.AsObject();
        // The buffer names no uri, so it means the binary chunk that is joined to the JSON here.
        return Glb.Join(json, bin.ToArray());
    }

    static byte[] Bytes(Color32 c) => [c.r, c.g, c.b, c.a];

    [Fact]
    public void ATexturedQuadFromAGltfFileLooksFromItsFrontAsItWasMade()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-model-" + Guid.NewGuid().ToString("N"));
        var game = Path.Combine(home, "game");
        try
        {
            // The file goes through the content build first, and its problems are shown if it
            // fails, so a bad import is not mistaken for a drawing error.
            var result = TestContent.Build(TestContent.Make(home, ("resources/Card.glb", TexturedQuad())), game);
            Assert.True(result.Succeeded, string.Join("\n", result.Problems));
            InWindow(engine =>
            {
                var card = Resources.Load<NodeTemplate>("Card")!.Instantiate();
                var renderer = card.Transform.Find("Card")!.GetComponent<MeshRenderer>()!;
                // The unlit extension must survive the import; with lighting, the colours on
                // screen would not match the image.
                Assert.Equal(WorldShaders.Unlit, renderer.SharedMaterial!.ShaderName);
                // From the front: the camera stands on +Z and looks back along -Z.
                var eye = WorldWindowTests.Eye("Front", orthographic: true);
                // The size is half the visible height, so the quad, 2 units high, fills the window
                // from top to bottom.
                eye.OrthographicSize = 1;
                eye.Transform.Position = new Vector3(0, 0, 10);
                eye.Transform.Rotation = QuaternionUtil.Euler(0, 180, 0);
                var frame = Frame(engine);
                foreach (var (x, y, wanted) in new[] { (-1, 1, Red), (1, 1, Blue), (-1, -1, Green), (1, -1, White) })
                {
                    // The middle of each quarter; filtering may shift a channel by a step or two.
                    var seen = At(frame, W, W / 2 + x * H / 4, H / 2 - y * H / 4);
                    // The differences of the three colour channels are summed, and the sum may be
                    // at most 8.
                    Assert.True(Math.Abs(seen.r - wanted.r) + Math.Abs(seen.g - wanted.g) + Math.Abs(seen.b - wanted.b) <= 8, $"quarter ({x}, {y}) is {seen}, not {wanted}");
                }
            }, o => o.GameFolder = game);
        }
        finally { Directory.Delete(home, true); }
    }
}
