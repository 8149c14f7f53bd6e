// What the simulated phone has and how its services answer. The built-in profile gives every value; a profile file
// given with --device changes only the fields it names (objects merge field by field, arrays and values replace).
using System.Globalization;
using System.Text.Json;
using Plume.Engine;

namespace Plume.Device;

/// <summary>How a simulated service answers a request.</summary>
public enum Answer { Succeed, Fail, Cancel, Ask }

/// <summary>The result a request gets.</summary>
public enum Outcome { Succeed, Fail, Cancel }

/// <summary>What a permission request gets: granted when asked, refused when asked, or granted from install on.</summary>
public enum PermissionAnswer { Grant, Deny, Granted }

public sealed record InstalledPackage(string PackageName, string VersionName, int VersionCode, bool Launchable);

public sealed record PushEvent(string Method, string Text);

public sealed class ServiceAnswers
{
    public Answer Answer { get; set; }
    public string Succeed { get; set; } = "";
    public string Fail { get; set; } = "";
    public string Cancel { get; set; } = "";

    public string TextFor(Outcome outcome) => outcome switch
    {
        Outcome.Succeed => Succeed,
        Outcome.Fail => Fail,
        _ => Cancel,
    };
}

public sealed class DeviceProfile
{
    /// <summary>The names of the answering services, as the profile's "services" object uses them.</summary>
    public static readonly string[] ServiceNames =
        { "login", "pay", "share", "alipay", "phoneLogin", "smsLogin", "push", "adLoad", "adWatch", "tapLogin", "tapReview" };

    static readonly string[] s_events =
    {
        "OnReceiveMessage", "OnReceiveNotification", "OnOpenNotification", "OnTidelTagOperateResult",
        "OnTidelAliasOperateResult", "OnGetRegistrationId", "OnMobileNumberOperatorResult",
    };

    DeviceProfile() { }

    /// <summary>Where the profile came from ("built-in" or the file's path).</summary>
    public string Source { get; private set; } = "built-in";
    public string ActivityClass { get; set; } = "";
    public string PackageName { get; set; } = "";
    public string AndroidId { get; set; } = "";
    /// <summary>The OpenGL ES version as Android packs it: major in the upper 16 bits, minor in the lower.</summary>
    public int GlEsVersion { get; set; }
    public bool TelephonyPresent { get; set; }
    /// <summary>IMEIs by SIM slot; a slot past the end has none.</summary>
    public List<string> Imeis { get; set; } = new();
    public Dictionary<string, PermissionAnswer> Permissions { get; } = new(StringComparer.Ordinal);
    public List<InstalledPackage> InstalledPackages { get; set; } = new();
    public string TencentNode { get; set; } = "";
    public string PhoneNumNode { get; set; } = "";
    /// <summary>Used in place of "ask" when no person can answer (headless runs).</summary>
    public Outcome HeadlessAnswer { get; set; }
    public Dictionary<string, ServiceAnswers> Services { get; } = new(StringComparer.Ordinal);
    public string PushRegistrationId { get; set; } = "";
    public bool NotificationsEnabled { get; set; }
    /// <summary>Push events the bridge sends to the push node once it has been told the node's name.</summary>
    public List<PushEvent> PushEvents { get; set; } = new();
    /// <summary>The network the phone is on ("wifi", "carrier" or "none"), as the app reads its reachability.</summary>
    public NetworkReachability Network { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The profile's word for a network, in the order of the reachability values.</summary>
    public static readonly string[] NetworkNames = { "none", "carrier", "wifi" };
    /// <summary>The phone's screen in pixels; the window takes it (shrunk to fit the desktop).</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public AdSettings Ads { get; } = new();
    public StoreSettings Store { get; } = new();

    public ServiceAnswers Service(string name) => Services[name];

    /// <summary>The built-in profile shipped with the device layer.</summary>
    public static DeviceProfile Default()
    {
        using var stream = typeof(DeviceProfile).Assembly.GetManifestResourceStream("Plume.Device.profiles.default.json")
            ?? throw new InvalidOperationException("the built-in device profile is missing from the build");
        using var reader = new StreamReader(stream);
        var profile = new DeviceProfile();
        profile.Apply(reader.ReadToEnd(), "built-in");
        return profile;
    }

    /// <summary>The built-in profile changed by the file's fields.</summary>
    public static DeviceProfile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DeviceProfileException($"device profile '{path}': cannot read it ({ex.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>The built-in profile changed by the fields of the JSON text; <paramref name="source"/> names it in errors.</summary>
    public static DeviceProfile Parse(string json, string source)
    {
        var profile = Default();
        profile.Apply(json, source);
        profile.Source = source;
        return profile;
    }

    void Apply(string json, string source)
    {
        using var doc = ProfileReader.ParseDocument(json, source);
        var r = new ProfileReader(source);
        r.Object(doc.RootElement, "", new[]
        {
            "activityClass", "packageName", "androidId", "glEsVersion", "telephony", "permissions", "installedPackages",
            "callbackNodes", "headlessAnswer", "services", "push", "network", "screen", "ads", "store",
        }, (name, v, path) =>
        {
            switch (name)
            {
                case "activityClass": ActivityClass = r.String(v, path, allowEmpty: false); break;
                case "packageName": PackageName = r.String(v, path, allowEmpty: false); break;
                case "androidId": AndroidId = r.String(v, path); break;
                case "glEsVersion": GlEsVersion = ParseGlVersion(r, v, path); break;
                case "telephony":
                    r.Object(v, path, new[] { "present", "imeis" }, (n, tv, tp) =>
                    {
                        if (n == "present") TelephonyPresent = r.Bool(tv, tp);
                        else Imeis = r.Array(tv, tp, (x, xp) => r.String(x, xp, allowEmpty: false));
                    });
                    break;
                case "permissions":
                    r.Map(v, path, (perm, pv, pp) => Permissions[perm] = (PermissionAnswer)r.Choice(pv, pp, "grant", "deny", "granted"));
                    break;
                case "installedPackages": InstalledPackages = r.Array(v, path, (x, xp) => ParsePackage(r, x, xp)); break;
                case "callbackNodes":
                    r.Object(v, path, new[] { "tencent", "phoneNum" }, (n, nv, np) =>
                    {
                        if (n == "tencent") TencentNode = r.String(nv, np, allowEmpty: false);
                        else PhoneNumNode = r.String(nv, np, allowEmpty: false);
                    });
                    break;
                case "headlessAnswer": HeadlessAnswer = (Outcome)r.Choice(v, path, "succeed", "fail", "cancel"); break;
                case "network": Network = (NetworkReachability)r.Choice(v, path, NetworkNames); break;
                case "services": r.Object(v, path, ServiceNames, (n, sv, sp) => ParseService(r, n, sv, sp)); break;
                case "screen":
                    r.Object(v, path, new[] { "width", "height" }, (n, sv, sp) =>
                    {
                        int pixels = r.Int(sv, sp);
                        if (pixels < 64 || pixels > 8192) throw r.Error(sp, $"must be from 64 to 8192 pixels (found {pixels})");
                        if (n == "width") ScreenWidth = pixels;
                        else ScreenHeight = pixels;
                    });
                    break;
                case "ads": Ads.Read(r, v, path); break;
                case "store": Store.Read(r, v, path); break;
                default:
                    r.Object(v, path, new[] { "registrationId", "notificationsEnabled", "events" }, (n, pv, pp) =>
                    {
                        switch (n)
                        {
                            case "registrationId": PushRegistrationId = r.String(pv, pp); break;
                            case "notificationsEnabled": NotificationsEnabled = r.Bool(pv, pp); break;
                            default: PushEvents = r.Array(pv, pp, (x, xp) => ParsePushEvent(r, x, xp)); break;
                        }
                    });
                    break;
            }
        });
    }

    static int ParseGlVersion(ProfileReader r, JsonElement v, string path)
    {
        var text = r.String(v, path);
        var parts = text.Split('.');
        if (parts.Length == 2
            && ushort.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            && ushort.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor))
            return major << 16 | minor;
        throw r.Error(path, $"must be a version like \"3.2\" (found \"{text}\")");
    }

    static InstalledPackage ParsePackage(ProfileReader r, JsonElement v, string path)
    {
        string? name = null, versionName = "1.0";
        int versionCode = 1;
        bool launchable = true;
        r.Object(v, path, new[] { "packageName", "versionName", "versionCode", "launchable" }, (n, fv, fp) =>
        {
            switch (n)
            {
                case "packageName": name = r.String(fv, fp, allowEmpty: false); break;
                case "versionName": versionName = r.String(fv, fp); break;
                case "versionCode": versionCode = r.Int(fv, fp); break;
                default: launchable = r.Bool(fv, fp); break;
            }
        });
        return new InstalledPackage(name ?? throw r.Error(path + ".packageName", "is missing"), versionName, versionCode, launchable);
    }

    void ParseService(ProfileReader r, string name, JsonElement v, string path)
    {
        if (!Services.TryGetValue(name, out var s)) Services[name] = s = new ServiceAnswers();
        r.Object(v, path, new[] { "answer", "succeed", "fail", "cancel" }, (n, fv, fp) =>
        {
            switch (n)
            {
                case "answer": s.Answer = (Answer)r.Choice(fv, fp, "succeed", "fail", "cancel", "ask"); break;
                case "succeed": s.Succeed = r.String(fv, fp); break;
                case "fail": s.Fail = r.String(fv, fp); break;
                default: s.Cancel = r.String(fv, fp); break;
            }
        });
    }

    static PushEvent ParsePushEvent(ProfileReader r, JsonElement v, string path)
    {
        string? method = null, text = "";
        r.Object(v, path, new[] { "method", "text" }, (n, fv, fp) =>
        {
            if (n == "method") method = s_events[r.Choice(fv, fp, s_events)];
            else text = r.String(fv, fp);
        });
        return new PushEvent(method ?? throw r.Error(path + ".method", "is missing"), text);
    }
}
