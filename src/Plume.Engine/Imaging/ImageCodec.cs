// PNG and JPEG to and from 8-bit RGBA pixels, on the CPU.
using StbImageSharp;
using StbImageWriteSharp;

namespace Plume.Engine;

public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes to RGBA rows from the top.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        ImageResult result;
        try { result = ImageResult.FromMemory(encoded.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) { throw new InvalidDataException($"not a readable PNG or JPEG image ({ex.Message})", ex); }
        width = result.Width;
        height = result.Height;
        return result.Data;
    }

    public static byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>JPEG at a quality from 1 to 100.</summary>
    public static byte[] EncodeJpeg(ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba.ToArray(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }
}
