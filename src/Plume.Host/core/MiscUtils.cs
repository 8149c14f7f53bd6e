// Shared helpers: time stamps, Chinese numerals, display widths, hashes, encryption, folders, device ids, delayed calls.
using System.Collections;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

/// <summary>
/// Helpers that keep no changing state of their own. The time conversions share one epoch and one
/// offset, so each direction undoes the other. Both file creators go through CreateFile, which
/// turns an exception into a log entry and false; LogUtils in turn names and creates its log file
/// with methods from here, so the two classes call each other. The text hash and encryption methods
/// answer empty input with null, while an AES key of the wrong size throws. Delayed calls become
/// stepped tasks on the owner component.
/// </summary>
public static class MiscUtils
{
    static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // The offset at the epoch, not at the converted date, as stored time stamps were made that way.
    static TimeSpan LocalOffset => TimeZoneInfo.Local.GetUtcOffset(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    // ---- time ---------------------------------------------------------------------------------

    public static DateTime TimestampInMillisecondsToDateTime(long timestamp) =>
        DateTime.SpecifyKind(s_epoch + LocalOffset + TimeSpan.FromMilliseconds(timestamp), DateTimeKind.Local);

    /// <summary>
    /// With an epoch offset of +8 hours, 0 becomes 1970-01-01 08:00:00, marked as local time.
    /// </summary>
    public static DateTime TimestampInSecondsToDateTime(long timestamp) =>
        DateTime.SpecifyKind(s_epoch + LocalOffset + TimeSpan.FromSeconds(timestamp), DateTimeKind.Local);

    /// <summary>
    /// The kind of the argument is ignored: its clock reading is taken as local time, so a UTC
    /// value must be converted by the caller first.
    /// </summary>
    public static long DateTimeToTimestampInMilliseconds(DateTime dateTime) =>
        (long)Math.Round((Unkind(dateTime) - s_epoch - LocalOffset).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>
    /// Rounds to the nearest second instead of cutting off, so 10.6 s gives 11; exact halves go to
    /// the even neighbour, 2.5 to 2 and 3.5 to 4.
    /// </summary>
    public static long DateTimeToTimestampInSeconds(DateTime dateTime) =>
        (long)Math.Round((Unkind(dateTime) - s_epoch - LocalOffset).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>
    /// Only relabels the value; the clock reading is not shifted, as ToLocalTime or ToUniversalTime
    /// could do.
    /// </summary>
    static DateTime Unkind(DateTime d) => DateTime.SpecifyKind(d, DateTimeKind.Unspecified);

    // ---- texts --------------------------------------------------------------------------------

    static readonly string[] s_digitNames = { "零", "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    /// <summary>
    /// Indexed by the number of digits that follow, so the ones place has no unit and five entries
    /// cover five digits.
    /// </summary>
    static readonly string[] s_units = { "", "十", "百", "千", "万" };

    /// <summary>1 to 99,999 in Chinese numerals; 0 gives the empty text.</summary>
    public static string NumToString(int num)
    {
        // A sixth digit would index past s_units, and a minus sign would be read as a digit.
        if (num < 0 || num > 99_999)
            throw new ArgumentOutOfRangeException(nameof(num), num, "NumToString takes 0 to 99999");
        var sb = new StringBuilder();
        string digits = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Set while zeros have been passed after a written digit. The zero is written only when a
        // non-zero digit follows, so a run gives one 零 and trailing zeros give none: 10050 becomes
        // 一万零五十, and 100 becomes 一百.
        bool zeroPending = false;
        for (int i = 0; i < digits.Length; i++)
        {
            int d = digits[i] - '0';
            int unit = digits.Length - 1 - i;
            if (d == 0)
            {
                // Nothing is written yet only when the number itself is 0, which therefore ends as
                // empty text.
                zeroPending = sb.Length > 0;
                continue;
            }
            if (zeroPending) sb.Append(s_digitNames[0]);
            zeroPending = false;
            sb.Append(s_digitNames[d]).Append(s_units[unit]);
        }
        // Only 10 to 19 start with 一十, which is shortened: 12 becomes 十二, while 110 stays 一百一十.
        if (sb.Length >= 2 && sb[0] == '一' && sb[1] == '十') sb.Remove(0, 1);
        return sb.ToString();
    }

    const string RandomAlphabet = "1234567890ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// Each character is drawn independently from the 62 in the alphabet, so repeats can occur; a
    /// length of zero or less gives empty text.
    /// </summary>
    public static string GetRandomString(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = RandomAlphabet[Random.Shared.Next(RandomAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>Display width: ASCII counts 1, Chinese characters 2.</summary>
    public static int GetStringLengthByGBK(string str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        int n = str.Length;
        int b = Encoding.UTF8.GetByteCount(str);
        // ASCII takes one UTF-8 byte per char and adds nothing; a common Chinese character takes
        // three, so its two extra bytes add one column. "a中" has n = 2 and b = 4, giving 3. The
        // division runs over the whole text, so two-byte letters count in pairs: one é gives 1,
        // two give 3.
        return n + (b - n) / 2;
    }

    /// <summary>
    /// Text that already fits is returned unchanged. Otherwise characters are dropped from the end
    /// until the width is at most length - 2: "中文字符" (width 8) at length 6 keeps "中文". The reserve
    /// is two columns whatever the width of replaceTxt, so a wider replacement makes the result
    /// exceed length.
    /// </summary>
    public static string ReduceStringToLength(string str, int length, string replaceTxt)
    {
        if (GetStringLengthByGBK(str) <= length) return str;
        try
        {
            string rest = str;
            // Two columns stay free for the replacement text.
            while (GetStringLengthByGBK(rest) > length - 2)
            {
                // Empty text has width 0, so this is reached only when length is below 2. The
                // catch below logs it and the caller gets empty text, without the replacement.
                if (rest.Length == 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"text '{str}' cannot be cut to width {length - 2}");
                // A character outside the basic plane goes whole, never half of its surrogate pair.
                int cut = rest.Length >= 2 && char.IsSurrogatePair(rest[^2], rest[^1]) ? 2 : 1;
                rest = rest.Substring(0, rest.Length - cut);
            }
            return rest + replaceTxt;
        }
        catch (ArgumentOutOfRangeException ex)
        {
            LogUtils.Log(ex.ToString(), true);
            return "";
        }
    }

    // ---- hashes and encodings ------------------------------------------------------------------

    public static string? GetMd5Hash(string input) =>
        string.IsNullOrEmpty(input) ? null : Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>
    /// The result is 40 lower-case hex digits; null or empty input gives null, not the hash of zero
    /// bytes.
    /// </summary>
    public static string? GetSha1Hash(string input) =>
        string.IsNullOrEmpty(input) ? null : Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>
    /// Null stands for a missing file as well as one that cannot be read. An empty file does get a
    /// hash, unlike empty text in GetMd5Hash.
    /// </summary>
    public static string? GetMD5HashFromFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || !File.Exists(fileName)) return null;
        try
        {
            // The file is hashed as a stream, not loaded whole. Sharing only reads makes the open
            // fail while another handle is writing, so a half-written file ends in the catch
            // below.
            using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogUtils.LogError(ex.ToString(), false);
            return null;
        }
    }

    /// <summary>
    /// Null and empty text both give null, so the two cannot be told apart afterwards.
    /// </summary>
    public static string? EncodeBase64(Encoding encode, string source)
    {
        byte[] bytes = source == null ? Array.Empty<byte>() : encode.GetBytes(source);
        return bytes.Length == 0 ? null : Convert.ToBase64String(bytes);
    }

    public static string? EncodeBase64(byte[] source) =>
        source == null || source.Length == 0 ? null : Convert.ToBase64String(source);

    public static string DecodeBase64(Encoding encode, string result)
    {
        byte[] bytes = Convert.FromBase64String(result);
        // Input that decodes to no bytes is handed back as it came. Malformed Base64 throws
        // FormatException on the line above.
        return bytes.Length == 0 ? result : encode.GetString(bytes);
    }

    public static byte[] DecodeBase64ToBytes(string result) => Convert.FromBase64String(result);

    /// <summary>AES-ECB with PKCS#7 padding; the key is 16, 24 or 32 UTF-8 bytes; Base64 out.</summary>
    public static string? AesEncrypt(string str, string key)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(key)) return null;
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        // Counts UTF-8 bytes, not characters: eight Chinese characters of three bytes make a valid
        // 24-byte key, six make 18 and are refused.
        if (keyBytes.Length is not (16 or 24 or 32))
            throw new CryptographicException($"AES key is {keyBytes.Length} bytes; it must be 16, 24 or 32");
        using var aes = Aes.Create();
        aes.Key = keyBytes;
        // ECB has no IV, so the output is the ciphertext alone. Padding always adds 1 to 16 bytes:
        // a 16-byte text encrypts to 32 bytes.
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(str), PaddingMode.PKCS7));
    }

    /// <summary>RSA PKCS#1 v1.5 with the public key of modulus <paramref name="rsaKey"/> (Base64) and exponent 65537.</summary>
    public static string? RSAEncrypt(string content, string rsaKey)
    {
        if (string.IsNullOrEmpty(content)) return null;
        using var rsa = RSA.Create();
        rsa.FromXmlString("<RSAKeyValue><Modulus>" + rsaKey + "</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>");
        // This padding takes 11 bytes of the modulus size, so a 2048-bit key accepts at most 245
        // bytes of UTF-8 text and longer content throws. The padding is random, so equal content
        // gives different results.
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(content), RSAEncryptionPadding.Pkcs1));
    }

    // ---- files --------------------------------------------------------------------------------

    public static void CopyDirectory(string sourceDirectoryPath, string targetDirectoryPath, bool isDeleteExist, bool isReplace, string searchPattern)
    {
        // isReplace empties the whole target first; isDeleteExist decides file by file whether an
        // existing one is overwritten or kept. With isReplace the target must not be the source or
        // a folder above it, as the source would be deleted before it is read.
        if (isReplace && Directory.Exists(targetDirectoryPath)) Directory.Delete(targetDirectoryPath, true);
        // GetFiles returns the complete list before the first copy, so files written during the
        // loop are not picked up. Folders without a matching file are not created in the target.
        foreach (string found in Directory.GetFiles(sourceDirectoryPath, searchPattern, SearchOption.AllDirectories))
        {
            string file = found.Replace('\\', '/');
            if (file.EndsWith(".meta", StringComparison.Ordinal) || file.EndsWith(".DS_Store", StringComparison.Ordinal)) continue;
            // Only the leading source folder is swapped: a sub-folder that repeats its name keeps it.
            string target = targetDirectoryPath + "/" + Path.GetRelativePath(sourceDirectoryPath, found).Replace('\\', '/');
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (File.Exists(target))
            {
                if (!isDeleteExist) continue;
                // This File.Copy overload throws when the target exists, so the old file has to go
                // first.
                File.Delete(target);
            }
            File.Copy(found, target);
        }
    }

    public static bool CreateTextFile(string filePath, string contents) =>
        CreateFile(filePath, () => File.WriteAllText(filePath, contents, new UTF8Encoding(false)));

    public static bool CreateBytesFile(string filePath, byte[] bytes) =>
        CreateFile(filePath, () => File.WriteAllBytes(filePath, bytes));

    /// <summary>
    /// Creates missing parent folders, then runs the write, which replaces an existing file's
    /// contents. Callers must check the result, since a failure reaches them only as false.
    /// </summary>
    static bool CreateFile(string filePath, Action write)
    {
        try
        {
            string? folder = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            write();
            return true;
        }
        catch (Exception ex)
        {
            // LogError may come back here to create the log file. If that fails too, the nested
            // report finds the log path already set and no writer, and stops there.
            LogUtils.LogError("创建文件失败：" + ex, false);
            return false;
        }
    }

    // ---- device and network -------------------------------------------------------------------

    public static string GetDeviceMacAddress()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            string mac = nic.GetPhysicalAddress().ToString();
            // The first interface with a hardware address wins, but one described as "en0" ends
            // the search even when its address is empty. The address is plain hex digits without
            // separators.
            if (nic.Description == "en0" || mac.Length > 0) return mac;
        }
        return "";
    }

    /// <summary>IMEIs of SIM slots 0 and 1 from the telephony service, "first,second"; empty when anything fails.</summary>
    public static string GetDeviceIMEI_IDFA()
    {
        try
        {
            using var activity = AndroidBridge.Current.CurrentActivity();
            using var phone = activity.Call<AndroidObject>("getSystemService", "phone");
            if (phone == null) return "";
            string? first = phone.Call<string>("getImei", 0);
            // Slot 1 is asked only after slot 0 has answered, so a lone id in slot 1 gives empty
            // text.
            if (string.IsNullOrEmpty(first)) return "";
            string? second = phone.Call<string>("getImei", 1);
            return string.IsNullOrEmpty(second) ? first : first + "," + second;
        }
        catch (Exception ex)
        {
            // Most often the phone-state permission was refused.
            Log.Warning("GetDeviceIMEI_IDFA: " + ex.Message);
            return "";
        }
    }

    /// <summary>The secure setting "android_id"; null when the device has none.</summary>
    public static string? GetAndroidId()
    {
        // Unlike in GetDeviceIMEI_IDFA, exceptions from the bridge reach the caller.
        using var activity = AndroidBridge.Current.CurrentActivity();
        using var resolver = activity.Call<AndroidObject>("getContentResolver");
        return new AndroidClass("android.provider.Settings$Secure").CallStatic<string>("getString", resolver, "android_id");
    }

    /// <summary>1 for IPv4, 2 for IPv6: the last unicast address of that family; null for IPv6 on a system without it.</summary>
    public static string? GetIP(int addressType)
    {
        // Every value other than 2 is handled as IPv4. Null means the system lacks IPv6; empty
        // text means no address of the family was found.
        if (addressType == 2 && !Socket.OSSupportsIPv6) return null;
        var family = addressType == 2 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        string result = "";
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            foreach (var address in nic.GetIPProperties().UnicastAddresses)
                if (address.Address.AddressFamily == family) result = address.Address.ToString();
        // The loops do not stop at a match, so the answer depends on the order in which the system
        // lists its interfaces.
        return result;
    }

    public static string GetCurrentPlatform() => "Android";

    public static bool IsNetworkConnecting() =>
        Engine.Engine.Require().Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Units of 1,048,576 bytes: 1,572,864 gives 1.5. The division is done in double and only the
    /// quotient is narrowed.
    /// </summary>
    public static float GetMillionFromByte(long bytes) => (float)(bytes / 1_048_576.0);

    /// <summary>
    /// Counts names, so two names for one value count twice; a type that is not an enum gives 0.
    /// </summary>
    public static int GetEnumCount<T>() => typeof(T).IsEnum ? Enum.GetNames(typeof(T)).Length : 0;

    // ---- delayed calls ------------------------------------------------------------------------

    /// <summary>Calls <paramref name="ua"/> after real seconds; with no delay, before this returns.</summary>
    public static SteppedTask InvokeForRealTime(Component owner, Action? ua, float delayTime) =>
        owner.StartTask(Delayed(ua, delayTime, realTime: true));

    /// <summary>Calls <paramref name="ua"/> after game seconds (scaled and paused with the game).</summary>
    public static SteppedTask InvokeForUnrealTime(Component owner, Action? ua, float delayTime) =>
        owner.StartTask(Delayed(ua, delayTime, realTime: false));

    /// <summary>
    /// As an iterator, it runs nothing until the task steps it. A delay of zero or less skips the
    /// yield, so ua is called in the first step; a null ua still waits out its delay.
    /// </summary>
    static IEnumerator Delayed(Action? ua, float delayTime, bool realTime)
    {
        if (delayTime > 0)
            yield return realTime ? WaitForUtils.WaitForSecondsRealtime(delayTime) : WaitForUtils.WaitForSecond(delayTime);
        ua?.Invoke();
    }
}
