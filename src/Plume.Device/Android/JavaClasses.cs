// Plain Java and Android classes the app's code uses by name: files, integer formatting, secure settings.
using System.Globalization;
using Plume.Engine.Android;
using static Plume.Device.MethodTable;

namespace Plume.Device;

sealed class JavaFileClass() : SimulatedClass("java.io.File")
{
    /// <summary>
    /// A null path fails at construction, so JavaFile can rely on having one.
    /// </summary>
    public override SimulatedObject Construct(AndroidArgs args) => new JavaFile(args.Expect(S).String(0) ?? throw new AndroidException("java.lang.NullPointerException", "path is null"));
}

sealed class JavaFile(string path) : SimulatedObject("java.io.File")
{
    public string Path => path;

    /// <summary>
    /// Reads the real disk at each call. A relative path resolves against the process's working
    /// folder, and length is 0 for a missing file or a folder; 0L keeps the result a long.
    /// </summary>
    public override object? Call(AndroidArgs args) => args.Method switch
    {
        "getPath" when args.Count == 0 => path,
        "getAbsolutePath" when args.Count == 0 => System.IO.Path.GetFullPath(path),
        "exists" when args.Count == 0 => File.Exists(path) || Directory.Exists(path),
        "length" when args.Count == 0 => File.Exists(path) ? new FileInfo(path).Length : 0L,
        _ => throw args.NoSuchMethod(),
    };

    public override string ToString() => $"java.io.File({path})";
}

sealed class JavaIntegerClass() : SimulatedClass("java.lang.Integer")
{
    /// <summary>
    /// The two toString overloads are told apart by argument count. parseInt allows a leading sign
    /// but no spaces: "+7" gives 7, while " 7" and null throw.
    /// </summary>
    readonly MethodTable m_statics = new MethodTable()
        .On("toString", [I], a => a.Int(0).ToString(CultureInfo.InvariantCulture))
        .On("toString", [I, I], a => ToString(a.Int(0), a.Int(1)))
        .On("parseInt", [S], a => int.TryParse(a.String(0), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new AndroidException("java.lang.NumberFormatException", $"For input string: \"{a.String(0)}\""));

    public override object? CallStatic(AndroidArgs args) => m_statics.Dispatch(args);

    /// <summary>Java's Integer.toString(i, radix): lower-case digits, a leading minus, radix 10 when out of range.</summary>
    static string ToString(int value, int radix)
    {
        if (radix < 2 || radix > 36) radix = 10;
        // The loop below would produce no digits for zero.
        if (value == 0) return "0";
        // Widened first, because Math.Abs on the smallest int overflows; as a long it gives
        // 2147483648.
        long v = Math.Abs((long)value);
        var digits = new Stack<char>();
        while (v > 0)
        {
            int d = (int)(v % radix);
            // Remainders come lowest digit first and the stack turns them round: 26 in radix 16
            // pushes 'a', then '1', and reads "1a".
            digits.Push((char)(d < 10 ? '0' + d : 'a' + d - 10));
            v /= radix;
        }
        return (value < 0 ? "-" : "") + new string(digits.ToArray());
    }
}

sealed class ContentResolver(SimulatedDevice device) : DeviceObject(device, "android.content.ContentResolver")
{
    /// <summary>
    /// Empty, so any method call on it throws.
    /// </summary>
    protected override MethodTable Methods { get; } = new();
}

/// <summary>Settings.Secure: the "android_id" of the profile; other names read as unset.</summary>
sealed class SecureSettingsClass(SimulatedDevice device) : SimulatedClass("android.provider.Settings$Secure")
{
    public override object? CallStatic(AndroidArgs args)
    {
        if (args.Method != "getString") throw args.NoSuchMethod();
        args.Expect(O, S);
        if (args.Object<ContentResolver>(0) == null) throw new AndroidException("java.lang.NullPointerException", "content resolver is null");
        return args.String(1) == "android_id" ? device.Profile.AndroidId : null;
    }

    /// <summary>
    /// Gives the setting's name, not its value; passing that name to getString yields the id.
    /// </summary>
    public override object? GetStatic(string field) => field == "ANDROID_ID" ? "android_id" : base.GetStatic(field);
}
