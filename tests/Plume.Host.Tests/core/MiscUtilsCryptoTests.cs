using System.Security.Cryptography;
using System.Text;

namespace Plume.Host.Tests;

public class MiscUtilsCryptoTests
{
    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6", "2fd4e1c67a2d28fced849ee1bb76e7391b93eb12")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07", "7be2d2d20c106eee0836c9bc2b939890a78e8fb3")]
    public void Hashes_are_lower_case_hex_of_the_utf8_bytes(string input, string md5, string sha1)
    {
        Assert.Equal(md5, MiscUtils.GetMd5Hash(input));
        Assert.Equal(sha1, MiscUtils.GetSha1Hash(input));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Hashes_of_nothing_are_null(string? input)
    {
        Assert.Null(MiscUtils.GetMd5Hash(input!));
        Assert.Null(MiscUtils.GetSha1Hash(input!));
    }

    [Fact]
    public void File_md5_and_its_failures()
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(host.Folder("md5"), "f.txt");
        File.WriteAllText(file, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MiscUtils.GetMD5HashFromFile(file));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", StringUtils.md5file(file));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.md5file(file));
        Assert.Null(MiscUtils.GetMD5HashFromFile(""));
        Assert.Null(MiscUtils.GetMD5HashFromFile(file + ".missing"));
        var ex = Assert.ThrowsAny<Exception>(() => StringUtils.md5file(file + ".missing"));
        Assert.StartsWith("md5file() fail, error:Could not find file", ex.Message);
    }

    [Fact]
    public void Base64_in_both_directions()
    {
        Assert.Equal("5Lit5paH", MiscUtils.EncodeBase64(Encoding.UTF8, "中文"));
        Assert.Equal("AQID", MiscUtils.EncodeBase64(new byte[] { 1, 2, 3 }));
        Assert.Null(MiscUtils.EncodeBase64(Array.Empty<byte>()));
        Assert.Null(MiscUtils.EncodeBase64(Encoding.UTF8, ""));
        Assert.Equal("中文", MiscUtils.DecodeBase64(Encoding.UTF8, "5Lit5paH"));
        Assert.Equal("", MiscUtils.DecodeBase64(Encoding.UTF8, ""));
        Assert.Equal(new byte[] { 1, 2, 3 }, MiscUtils.DecodeBase64ToBytes("AQID"));
        Assert.Throws<FormatException>(() => MiscUtils.DecodeBase64(Encoding.UTF8, "not base64!"));
        Assert.Throws<FormatException>(() => MiscUtils.DecodeBase64ToBytes("@@"));
    }

    // Expected texts from `openssl enc -aes-N-ecb -K <key hex> -nosalt | base64`.
    [Theory]
    [InlineData("0123456789abcdef", "hello", "Z0x+8454yr2c7JwSWCOmOQ==")]
    [InlineData("0123456789abcdef", "Plume 游戏存档 1234567890abcdef", "T+VK1a5raOeIrf8s1pPAB0Avtd7AOzZPsWFj5Yc2UUKAjjgdiKbsfgsgQJ9wQYBV")]
    [InlineData("0123456789abcdef01234567", "hello", "96Mzp/yW0lz/FjdWJkjljA==")]
    [InlineData("0123456789abcdef01234567", "Plume 游戏存档 1234567890abcdef", "LWaEF2RLVdkcae7QXf1mZvY1qKASyLSW6QUeJbJxq1FdzHw4fPXDh+1Ynb6kyPdx")]
    [InlineData("0123456789abcdef0123456789abcdef", "hello", "pZwJZBLuy3mDACEQT4YTBw==")]
    [InlineData("0123456789abcdef0123456789abcdef", "Plume 游戏存档 1234567890abcdef", "Vkc5ok7KougOmgUUghl5NdIfx7VeKjcKOSqqehXz9BaBRKcEprSEbrR0ecQ1oKYP")]
    public void AesEncrypt_matches_known_ciphertexts(string key, string plain, string expected) =>
        Assert.Equal(expected, MiscUtils.AesEncrypt(plain, key));

    [Fact]
    public void AesEncrypt_refuses_bad_keys_and_skips_empty_input()
    {
        Assert.Throws<CryptographicException>(() => MiscUtils.AesEncrypt("hello", "0123456789abcde"));
        Assert.Throws<CryptographicException>(() => MiscUtils.AesEncrypt("hello", "中文中文中文")); // 18 bytes
        Assert.Null(MiscUtils.AesEncrypt("", "0123456789abcdef"));
        Assert.Null(MiscUtils.AesEncrypt("hello", ""));
    }

    // A 1024-bit key made with `openssl genrsa`; the modulus is what scripts pass.
    const string Modulus = "65rVNKRNMsQxbQi8fHufuakR3nOu4eq+zuNWiYteUc+VvMetRKDrCYc2QXfGgqNP/KDezwIpbhJ5BQu9ITTOyUpJH+ws+FbWeQ/93NprIYxzMAX03hPIj6E5mJjynDRMynQvyL9h74BGnnhIJBHMJYLGey2MDY1S0OxpZlbYpTc=";
    const string PrivateKeyPem = """
        -----BEGIN PRIVATE KEY-----
        MIICdwIBADANBgkqhkiG9w0BAQEFAASCAmEwggJdAgEAAoGBAOua1TSkTTLEMW0I
        vHx7n7mpEd5zruHqvs7jVomLXlHPlbzHrUSg6wmHNkF3xoKjT/yg3s8CKW4SeQUL
        vSE0zslKSR/sLPhW1nkP/dzaayGMczAF9N4TyI+hOZiY8pw0TMp0L8i/Ye+ARp54
        SCQRzCWCxnstjA2NUtDsaWZW2KU3AgMBAAECgYAcYPwJaTj7QnKJpaG+hM2KeXjz
        iI+qGrJ9DRkhXC4yQITSxmJyf8eP0D+SxzCcD7vUvDPaT3JaFdOJ7g4L7+ZwUVmV
        oXdHve0xB1+fQvLS3nBLcTLb1UBoj+9fZri8jMKQJFQa8pYl9PnS+Ghe+FRnef9Z
        y9iefzaWViJF6XQ5wQJBAPvMvafw64H3WDR9riJKZ4MoWS0h6i9Ww1SqGx9m+o9r
        Me0vAzfjLY0y163mdEKf/J7lVXwp5DP7BoVvrZG7zXECQQDviO9NOHGVeUSkOCsA
        9lCItAuHewjnOcP8ZXuXPx73/rA8qog2+BeHB1NEuk4LH3QdMDevW/0ezfqiXe2T
        CWknAkEA5yrth2w4WoZBNVeY8aRLae82B6hWPoWyKF1PL0I0kEzCdlUt6DYp0LK3
        rdCgNbZ5j0tOcwJmno48S27e86duEQJASC2XDknH0CaujF1wd+XA9rBqGPT2Bdbe
        O5vI1hZrGodgS6eHTCkNzd5jNP5+rdNYhcMVxH2PlEy1DWAISpo3WQJBAIE9Y4lL
        7EOa9NR8D92Mpwp0AeDQKlKddFdwED1IFIpDiBaio4Uf6bwtLeZe8io/kZ0vb3fD
        2s++KyAekY9aL4A=
        -----END PRIVATE KEY-----
        """;

    [Theory]
    [InlineData("hello")]
    [InlineData("账号 password=123456")]
    public void RSAEncrypt_is_read_back_by_the_matching_private_key(string content)
    {
        string cipher = MiscUtils.RSAEncrypt(content, Modulus)!;
        byte[] bytes = Convert.FromBase64String(cipher);
        Assert.Equal(128, bytes.Length);
        using var rsa = RSA.Create();
        rsa.ImportFromPem(PrivateKeyPem);
        Assert.Equal(content, Encoding.UTF8.GetString(rsa.Decrypt(bytes, RSAEncryptionPadding.Pkcs1)));
        // PKCS#1 v1.5 pads at random: the same text encrypts differently each time.
        Assert.NotEqual(cipher, MiscUtils.RSAEncrypt(content, Modulus));
    }

    [Fact]
    public void RSAEncrypt_failures()
    {
        Assert.Null(MiscUtils.RSAEncrypt("", Modulus));
        Assert.ThrowsAny<CryptographicException>(() => MiscUtils.RSAEncrypt(new string('x', 118), Modulus));
        Assert.ThrowsAny<Exception>(() => MiscUtils.RSAEncrypt("hello", "not a key"));
    }
}
