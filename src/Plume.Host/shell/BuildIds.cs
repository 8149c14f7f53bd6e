// Application ids and debug URLs that a build carries; read from the build's settings, with defaults.
using System.Text.Json;

namespace Plume.Host;

public sealed class BuildIds
{
    public string CrashReportId { get; init; } = "a1b2c3d4e5";
    public string IosCrashReportId { get; init; } = "f6e5d4c3b2";
    public string AnalyticsDebugAppId { get; init; } = "0123456789ABCDEF0123456789ABCDEF";
    public string AnalyticsReleaseAppId { get; init; } = "FEDCBA9876543210FEDCBA9876543210";
    public string DebugResHotUrl { get; init; } = "http://127.0.0.1:8080/res/";
    public string DebugConfigUrl { get; init; } = "http://127.0.0.1:8080/config/";
    public string TopOnAppId { get; init; } = "a5f0c3d2e1b4a7";
    public string TopOnAppKey { get; init; } = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
    public string WechatAppId { get; init; } = "wx0a1b2c3d4e5f6071";
    public string QQAppId { get; init; } = "1101234567";
    // The phone-login secrets are the build's, never logged; the defaults only stand in for the desktop's simulator.
    public string PhoneLoginAndroidKey { get; init; } = "";
    public string PhoneLoginIosKey { get; init; } = "";

    /// <summary>The ids in force; a run replaces them with the build's own before any scene loads.</summary>
    public static BuildIds Current { get; set; } = new();

    /// <summary>Reads the "ids" object of a built game's settings file (under "settings"); missing ones keep the defaults.</summary>
    public static BuildIds Load(string path)
    {
        if (!File.Exists(path)) return new BuildIds();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!doc.RootElement.TryGetProperty("settings", out var settings) || settings.ValueKind != JsonValueKind.Object
                || !settings.TryGetProperty("ids", out var ids)) return new BuildIds();
            return FromJson(ids, path);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{path}: build ids are not valid ({ex.Message})", ex);
        }
    }

    // Read field by field: the reflection serializer costs tens of milliseconds at start-up, before the window opens.
    static BuildIds FromJson(JsonElement ids, string path)
    {
        if (ids.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: build ids are not an object");
        var d = new BuildIds();
        return new BuildIds
        {
            CrashReportId = Text(ids, nameof(CrashReportId), path) ?? d.CrashReportId,
            IosCrashReportId = Text(ids, nameof(IosCrashReportId), path) ?? d.IosCrashReportId,
            AnalyticsDebugAppId = Text(ids, nameof(AnalyticsDebugAppId), path) ?? d.AnalyticsDebugAppId,
            AnalyticsReleaseAppId = Text(ids, nameof(AnalyticsReleaseAppId), path) ?? d.AnalyticsReleaseAppId,
            DebugResHotUrl = Text(ids, nameof(DebugResHotUrl), path) ?? d.DebugResHotUrl,
            DebugConfigUrl = Text(ids, nameof(DebugConfigUrl), path) ?? d.DebugConfigUrl,
            TopOnAppId = Text(ids, nameof(TopOnAppId), path) ?? d.TopOnAppId,
            TopOnAppKey = Text(ids, nameof(TopOnAppKey), path) ?? d.TopOnAppKey,
            WechatAppId = Text(ids, nameof(WechatAppId), path) ?? d.WechatAppId,
            QQAppId = Text(ids, nameof(QQAppId), path) ?? d.QQAppId,
            PhoneLoginAndroidKey = Text(ids, nameof(PhoneLoginAndroidKey), path) ?? d.PhoneLoginAndroidKey,
            PhoneLoginIosKey = Text(ids, nameof(PhoneLoginIosKey), path) ?? d.PhoneLoginIosKey,
        };
    }

    /// <summary>The named id (in any letter case), or null when the object lacks it.</summary>
    static string? Text(JsonElement ids, string name, string path)
    {
        foreach (var p in ids.EnumerateObject())
        {
            if (!string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            return p.Value.ValueKind == JsonValueKind.String
                ? p.Value.GetString()!
                : throw new InvalidDataException($"{path}: build id '{p.Name}' is not a string");
        }
        return null;
    }
}
