/*
 * Checks the QR code generators by their pixels and by reading the images back with QrDecoder,
 * which shows that a code still scans when its grid is turned, partly hidden by an icon or pasted
 * into a larger picture. Icon makes plain test pictures; Up and FinderAt read a texture with y
 * counted from the bottom, and the expected positions are given in that system. Each test has its
 * own host and a scratch folder for the decoder.
 */
using Plume.Engine;

namespace Plume.Host.Tests;

public class QRCodeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test, so tests do not share the host; as a field
    /// initializer it runs before the constructor, which needs it for the folder.
    /// </summary>
    readonly HeadlessHost m_host = new();
    readonly string m_dir;

    public QRCodeTests() => m_dir = m_host.Folder("qr");

    public void Dispose() => m_host.Dispose();

    const string Invite = "https://127.0.0.1/invite?code=AB12CD&from=玩家";

    static Texture Icon(int width, int height, Color32 colour)
    {
        var icon = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                icon.SetPixel(x, y, colour);
        return icon;
    }

    /// <summary>
    /// Texture rows count from the top; this flips them, so y = 0 reads the bottom row, Height - 1.
    /// </summary>
    static Color32 Up(Texture t, int x, int y) => t.GetPixel(x, t.Height - 1 - y);

    [Fact]
    public void Every_generator_is_read_back_by_a_real_decoder()
    {
        var constant = CLuaFunction.GenerateQRImageConstantSize(Invite, 300, 300);
        Assert.Equal((300, 300), (constant.Width, constant.Height));
        Assert.Equal(Invite, QrDecoder.Decode(constant, m_dir, "constant"));

        var free = CLuaFunction.GenerateQRImageFreeSize(Invite, 256, 256);
        // The requested size is a minimum here, unlike the exact 300x300 above.
        Assert.True(free.Width >= 256 && free.Width == free.Height);
        Assert.Equal(Invite, QrDecoder.Decode(free, m_dir, "free"));

        var withIcon = CLuaFunction.GenerateQRImageWithIcon(Invite, 256, 256, Icon(56, 56, new Color32(220, 40, 40, 255)));
        Assert.Equal(new Color32(220, 40, 40, 255), Up(withIcon, withIcon.Width / 2, withIcon.Height / 2));
        Assert.Equal(Invite, QrDecoder.Decode(withIcon, m_dir, "icon"));

        // The default options of Encode carry Latin-1 only.
        const string ascii = "share:room=42";
        var code = CLuaFunction.GenerateQRCode(ascii, 200, 200);
        Assert.Equal(ascii, QrDecoder.Decode(code, m_dir, "code"));
        Assert.Equal(200 * 200, CLuaFunction.Encode(ascii, 200, 200).Length);
    }

    // A finder pattern: a dark 7x7 ring, a light ring, a dark 3x3 centre (the same under any turn or mirror).
    static bool FinderAt(Texture t, int x0, int y0)
    {
        for (int dy = 0; dy < 7; dy++)
            for (int dx = 0; dx < 7; dx++)
            {
                // Distance from the centre (3, 3) in square rings: 0 and 1 are the dark 3x3
                // centre, 2 the light ring, 3 the dark edge. For dx 1, dy 3 it is 2, so light.
                int ring = Math.Max(Math.Abs(dx - 3), Math.Abs(dy - 3));
                bool dark = ring != 2;
                if ((Up(t, x0 + dx, y0 + dy) == new Color32(0, 0, 0, 255)) != dark) return false;
            }
        return true;
    }

    [Fact]
    public void Free_size_grid_is_transposed_onto_the_texture()
    {
        // 9 bytes at level M fit a 21-module symbol; with the margin of 1 the grid is 23 modules of one pixel.
        var free = CLuaFunction.GenerateQRImageFreeSize("transpose", 10, 10);
        int n = free.Width;
        Assert.Equal((23, 23), (free.Width, free.Height));
        // Upright the finders are top-left, top-right and bottom-left. Transposed with y up they sit
        // bottom-left, top-left and bottom-right: a quarter turn, which the decoder reads.
        Assert.True(FinderAt(free, 1, 1));
        // n - 8 is 23 - 8 = 15: the finder's seven modules fill 15 to 21 and the margin takes 22.
        Assert.True(FinderAt(free, 1, n - 8));
        Assert.True(FinderAt(free, n - 8, 1));
        Assert.False(FinderAt(free, n - 8, n - 8));
        // Asking for exactly 23 pixels also gives one pixel per module, so the same offsets apply.
        var upright = CLuaFunction.GenerateQRImageConstantSize("transpose", 23, 23);
        Assert.True(FinderAt(upright, 1, n - 8));
        Assert.True(FinderAt(upright, n - 8, n - 8));
        Assert.False(FinderAt(upright, n - 8, 1));
        Assert.Equal("transpose", QrDecoder.Decode(free, m_dir, "transposed"));
    }

    [Fact]
    public void Even_icon_covers_exactly_its_columns_around_the_middle()
    {
        // The half-transparent colour stands apart from the code's own, and finding it unchanged
        // shows that icon pixels replace the code instead of being blended.
        var icon = Icon(20, 20, new Color32(1, 2, 3, 128));
        var tex = CLuaFunction.GenerateQRImageWithIcon("icon width", 200, 200, icon);
        int mid = tex.Width / 2;
        var covered = Enumerable.Range(0, tex.Width).Where(x => Up(tex, x, tex.Height / 2) == new Color32(1, 2, 3, 128)).ToArray();
        // With an even width of 20 the icon runs from mid - 10 to mid + 9.
        Assert.Equal(Enumerable.Range(mid - 10, 20), covered);
        var rows = Enumerable.Range(0, tex.Height).Where(y => Up(tex, mid, y) == new Color32(1, 2, 3, 128)).ToArray();
        Assert.Equal(Enumerable.Range(tex.Height / 2 - 10, 20), rows);
    }

    [Fact]
    public void Icon_keeps_its_own_orientation()
    {
        var icon = Icon(4, 4, new Color32(0, 255, 0, 255));
        icon.SetPixel(0, 3, new Color32(0, 0, 255, 255)); // bottom-left in y-up terms
        var tex = CLuaFunction.GenerateQRImageWithIcon("orientation", 100, 100, icon);
        int x0 = tex.Width / 2 - 2, y0 = tex.Height / 2 - 2;
        Assert.Equal(new Color32(0, 0, 255, 255), Up(tex, x0, y0));
        Assert.Equal(new Color32(0, 255, 0, 255), Up(tex, x0 + 3, y0 + 3));
    }

    [Fact]
    public void Mix_pastes_the_code_below_and_left_of_the_corner()
    {
        var base1 = Icon(400, 300, new Color32(200, 200, 200, 255));
        var code = CLuaFunction.GenerateQRImageFreeSize(Invite, 150, 150);
        var mixed = CLuaFunction.MixImagAndQRCode(base1, code, code.Width, code.Height);
        Assert.Same(base1, mixed);
        // The corner is the code's own size, so the code starts at (0, 0) and ends one pixel short
        // of that corner; every seventh pixel is sampled.
        for (int i = 0; i < code.Width; i += 7)
            for (int j = 0; j < code.Height; j += 7)
                Assert.Equal(Up(code, i, j), Up(mixed, i, j));
        Assert.Equal(new Color32(200, 200, 200, 255), Up(mixed, code.Width, 0));
        Assert.Equal(new Color32(200, 200, 200, 255), Up(mixed, 0, code.Height));
        Assert.Equal(Invite, QrDecoder.Decode(mixed, m_dir, "mixed"));

        // A fractional corner truncates; parts beyond the base are dropped.
        var base2 = Icon(10, 10, new Color32(9, 9, 9, 255));
        var dot = Icon(2, 2, new Color32(1, 1, 1, 255));
        // 5.9 truncates to 5 and the 2x2 dot ends just before it, on 3 and 4; rounding to 6 would
        // move it to 4 and 5.
        CLuaFunction.MixImagAndQRCode(base2, dot, 5.9f, 5.9f);
        Assert.Equal(new Color32(1, 1, 1, 255), Up(base2, 3, 3));
        Assert.Equal(new Color32(1, 1, 1, 255), Up(base2, 4, 4));
        Assert.Equal(new Color32(9, 9, 9, 255), Up(base2, 5, 5));
        // The dot would cover x 9 to 10 and y -1 to 0 on a 10x10 base; the call must still return
        // without an exception.
        CLuaFunction.MixImagAndQRCode(base2, dot, 11, 1);
    }

    [Fact]
    public void Failures_raise()
    {
        // 3000 bytes exceed the 2953 that the largest QR symbol holds; ThrowsAny accepts whichever
        // exception type comes out.
        Assert.ThrowsAny<Exception>(() => CLuaFunction.GenerateQRImageWithIcon(new string('x', 3000), 100, 100, Icon(4, 4, default)));
        Assert.Throws<ArgumentNullException>(() => CLuaFunction.GenerateQRImageWithIcon("x", 100, 100, null!));
        Assert.Throws<ArgumentNullException>(() => CLuaFunction.MixImagAndQRCode(null!, Icon(1, 1, default), 1, 1));
        // 22 bytes need a 25-module symbol, 27 with the margin.
        var small = Assert.Throws<ArgumentException>(() => CLuaFunction.GenerateQRImageConstantSize("too big for ten pixels", 10, 10));
        Assert.Equal("GenerateQRImageConstantSize: the code needs at least 27x27 pixels, 10x10 requested", small.Message);
        Assert.Throws<ArgumentException>(() => CLuaFunction.GenerateQRCode("needs room", 10, 10));
        // Null content raises nothing: it gives a texture of the requested size, and the sampled
        // pixel has the default colour.
        var blank = CLuaFunction.GenerateQRCode(null!, 8, 8);
        Assert.Equal((8, 8, default(Color32)), (blank.Width, blank.Height, blank.GetPixel(4, 4)));
    }
}
