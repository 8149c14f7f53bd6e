// QR codes drawn into textures, with an icon in the middle or pasted onto a larger picture.
using Plume.Engine;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ZXing.QrCode.Internal;

namespace Plume.Host;

public partial class CLuaFunction
{
    static readonly Color32 s_dark = new(0, 0, 0, 255);
    static readonly Color32 s_light = new(255, 255, 255, 255);

    public static Texture GenerateQRImageConstantSize(string content, int width, int height)
    {
        var matrix = EncodeMatrix(content, width, height, new() { [EncodeHintType.CHARACTER_SET] = "UTF-8", [EncodeHintType.MARGIN] = 1 });
        var texture = new Texture(width, height);
        texture.SetPixelsBottomUp(Render(Fitting(matrix, width, height, nameof(GenerateQRImageConstantSize))));
        texture.Apply();
        return texture;
    }

    public static Texture GenerateQRImageFreeSize(string content, int width, int height)
    {
        var texture = DrawTransposed(EncodeMatrix(content, width, height, Hints(ErrorCorrectionLevel.M)));
        texture.Apply();
        return texture;
    }

    public static Texture GenerateQRImageWithIcon(string content, int width, int height, Texture centerIcon)
    {
        ArgumentNullException.ThrowIfNull(centerIcon);
        var matrix = EncodeMatrix(content, width, height, Hints(ErrorCorrectionLevel.H));
        var texture = DrawTransposed(matrix);
        int hw = texture.Width / 2, hh = texture.Height / 2, iw = centerIcon.Width / 2, ih = centerIcon.Height / 2;
        // x runs over the grid height and y over its width; requests are square, so both cover the texture.
        for (int x = 0; x < matrix.Height; x++)
            for (int y = 0; y < matrix.Width; y++)
            {
                int ix = x - hw + iw, iy = y - hh + ih;
                if (ix >= 0 && ix < centerIcon.Width && iy >= 0 && iy < centerIcon.Height)
                    texture.SetPixelBottomUp(x, y, centerIcon.GetPixelBottomUp(ix, iy));
            }
        texture.Apply();
        return texture;
    }

    public static Texture GenerateQRCode(string textForEncoding, int width, int height)
    {
        var texture = new Texture(width, height);
        if (textForEncoding != null)
        {
            var matrix = EncodeMatrix(textForEncoding, texture.Width, texture.Height, new());
            texture.SetPixelsBottomUp(Render(Fitting(matrix, width, height, nameof(GenerateQRCode))));
            texture.Apply();
        }
        return texture;
    }

    /// <summary>The symbol as width × height colours, bottom row first, with the encoder's default options.</summary>
    public static Color[] Encode(string textForEncoding, int width, int height)
    {
        var colours = Render(EncodeMatrix(textForEncoding, width, height, new()));
        var result = new Color[colours.Length];
        for (int i = 0; i < colours.Length; i++) result[i] = colours[i];
        return result;
    }

    /// <summary>Pastes the code so that its right and top edges end just before pixel (uv_x, uv_y) of the base.</summary>
    public static Texture MixImagAndQRCode(Texture tex_base, Texture tex_code, float uv_x, float uv_y)
    {
        ArgumentNullException.ThrowIfNull(tex_base);
        ArgumentNullException.ThrowIfNull(tex_code);
        for (int i = 0; i < tex_code.Width; i++)
            for (int j = 0; j < tex_code.Height; j++)
                tex_base.SetPixelBottomUp((int)(uv_x - tex_code.Width + i), (int)(uv_y - tex_code.Height + j), tex_code.GetPixelBottomUp(i, j));
        tex_base.Apply();
        return tex_base;
    }

    static Dictionary<EncodeHintType, object> Hints(ErrorCorrectionLevel level) => new()
    {
        [EncodeHintType.CHARACTER_SET] = "UTF-8",
        [EncodeHintType.MARGIN] = 1,
        [EncodeHintType.ERROR_CORRECTION] = level,
    };

    // The encoder scales modules to whole pixels and pads to at least width × height with light modules.
    static BitMatrix EncodeMatrix(string content, int width, int height, Dictionary<EncodeHintType, object> hints) =>
        new QRCodeWriter().encode(content, BarcodeFormat.QR_CODE, width, height, hints);

    // The encoder never shrinks a symbol below one pixel per module; a smaller fixed size cannot hold it.
    static BitMatrix Fitting(BitMatrix matrix, int width, int height, string operation)
    {
        if (matrix.Width != width || matrix.Height != height)
            throw new ArgumentException($"{operation}: the code needs at least {matrix.Width}x{matrix.Height} pixels, {width}x{height} requested");
        return matrix;
    }

    // Texture pixel (x, y) shows the module in column y, row x: with y upward the symbol appears turned a quarter turn.
    static Texture DrawTransposed(BitMatrix matrix)
    {
        var texture = new Texture(matrix.Width, matrix.Height);
        for (int y = 0; y < matrix.Height; y++)
            for (int x = 0; x < matrix.Width; x++)
                texture.SetPixelBottomUp(x, y, matrix[y, x] ? s_dark : s_light);
        return texture;
    }

    // Upright: the matrix's top row becomes the last (top) row of colours.
    static Color32[] Render(BitMatrix matrix)
    {
        var colours = new Color32[matrix.Width * matrix.Height];
        for (int y = 0; y < matrix.Height; y++)
            for (int x = 0; x < matrix.Width; x++)
                colours[y * matrix.Width + x] = matrix[x, matrix.Height - 1 - y] ? s_dark : s_light;
        return colours;
    }
}
