// The push service of the app's Android layer: registration, tags, aliases, local notifications, quiet hours and
// notification styles. Events come back as messages to this manager's node; the three that concern the player are
// handed to the scripts.
using System.Text.Json;
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host.Tidel;

/// <summary>
/// Wraps the push bridge: requests go out through the static Call helper, and events come back as
/// messages to the public On… methods. InitTidel has to run first, since it fetches the bridge and
/// gives it this node's name to answer to. Without a bridge, commands do nothing and queries return
/// null, false or an empty list. The bridge is held in a static field, so it is shared by the whole
/// class and released in OnDestroy.
/// </summary>
public class TidelManager : MonoSingleton<TidelManager>
{
    public const string BridgeClassName = "com.zendrako.plume.push.TidelBridge";
    /// <summary>
    /// The script function, named by its path, that receives each forwarded event.
    /// </summary>
    const string ScriptHandler = "LuaCGameManager.HandlerTidelData";

    /// <summary>
    /// The DEFAULT_ values combine into notificationDefaults and the FLAG_ values into
    /// notificationFlags. Apart from this one they are single bits: sound and lights together are 1
    /// | 4 = 5. In -1 all bits are set, so it includes the others.
    /// </summary>
    public const int DEFAULT_ALL = -1;
    public const int DEFAULT_SOUND = 1;
    public const int DEFAULT_VIBRATE = 2;
    public const int DEFAULT_LIGHTS = 4;
    public const int FLAG_SHOW_LIGHTS = 1;
    public const int FLAG_ONGOING_EVENT = 2;
    public const int FLAG_INSISTENT = 4;
    public const int FLAG_ONLY_ALERT_ONCE = 8;
    public const int FLAG_AUTO_CANCEL = 16;
    public const int FLAG_NO_CLEAR = 32;
    public const int FLAG_FOREGROUND_SERVICE = 64;

    public static AndroidObject? _plugin;
    /// <summary>
    /// Starts equal to DEFAULT_ALL.
    /// </summary>
    public static int notificationDefaults = -1;
    /// <summary>
    /// Starts equal to FLAG_AUTO_CANCEL.
    /// </summary>
    public static int notificationFlags = 16;

    public void InitTidel()
    {
        if (Engine.Engine.Require().Application.IsEditor) return;
        if (AndroidSide.Available)
        {
            // Releases the reference from an earlier initialisation before the field is replaced.
            _plugin?.Dispose();
            _plugin = AndroidSide.BridgeInstance(BridgeClassName);
        }
        // Debug mode is sent before initPush, so it is already set when push starts. The setting
        // is read even when there is no bridge, so ProjectSetting.instance must be available by
        // now.
        SetDebug(ProjectSetting.instance.showLog);
        Init(Node.Name);
    }

    public void Init(string gameObject) => Call("initPush", gameObject);
    public void SetDebug(bool enable) => Call("setDebug", enable);

    /// <summary>
    /// Returns the bridge's answer directly, or null without a bridge.
    /// </summary>
    public string? GetRegistrationId() => _plugin?.Call<string>("getRegistrationId");

    public void SetTags(int sequence, string tagsJsonStr) => Call("setTags", sequence, tagsJsonStr);
    public void AddTags(int sequence, string tagsJsonStr) => Call("addTags", sequence, tagsJsonStr);
    public void DeleteTags(int sequence, string tagsJsonStr) => Call("deleteTags", sequence, tagsJsonStr);
    public void CleanTags(int sequence) => Call("cleanTags", sequence);
    public void GetAllTags(int sequence) => Call("getAllTags", sequence);
    public void CheckTagBindState(int sequence, string tag) => Call("checkTagBindState", sequence, tag);
    public void SetAlias(int sequence, string alias) => Call("setAlias", sequence, alias);
    public void DeleteAlias(int sequence) => Call("deleteAlias", sequence);
    public void GetAlias(int sequence) => Call("getAlias", sequence);

    /// <summary>The valid tags of the bridge's answer (its "Items" array); empty when it answers nothing usable.</summary>
    public List<string> FilterValidTags(string tagsJsonStr)
    {
        var tags = new List<string>();
        // Unlike the other tag methods, this one waits for the bridge's answer and returns it.
        var answer = _plugin?.Call<string>("filterValidTags", tagsJsonStr);
        if (string.IsNullOrEmpty(answer)) return tags;
        try
        {
            // The whole answer is parsed before a tag is added, so malformed JSON gives an empty
            // list and not a partial one.
            using var doc = JsonDocument.Parse(answer);
            // The kind is checked first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not cover. The name match is
            // case-sensitive, and entries that are not strings are skipped: {"Items":["a",1,"b"]}
            // gives "a" and "b".
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("Items", out var items)
                && items.ValueKind == JsonValueKind.Array)
                foreach (var item in items.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.String) tags.Add(item.GetString()!);
        }
        catch (JsonException ex) { Log.Warning("FilterValidTags: the push bridge's answer is not JSON (" + ex.Message + ")"); }
        return tags;
    }

    public void SetMaxGeofenceNumber(int maxNumber) => Call("setMaxGeofenceNumber", maxNumber);
    /// <summary>
    /// Sends the same bridge call as SetMaxGeofenceNumber. The Android variants for deleting a
    /// geofence and setting a mobile number pair up in the same way, so a change to one of a pair
    /// belongs in the other too.
    /// </summary>
    public void SetMaxGeofenceNumberAndroid(int maxNumber) => Call("setMaxGeofenceNumber", maxNumber);
    public void DeleteGeofence(string geofenceid) => Call("deleteGeofence", geofenceid);
    public void DeleteGeofenceAndroid(string geofenceid) => Call("deleteGeofence", geofenceid);
    public void SetMobileNumber(int sequence, string mobileNumber) => Call("setMobileNumber", sequence, mobileNumber);
    public void SetMobileNumberAndroid(int sequence, string mobileNumber) => Call("setMobileNumber", sequence, mobileNumber);
    public void SetChannel(string channel) => Call("setChannel", channel);
    public void ReportNotificationOpened(string msgId) => Call("reportNotificationOpened", msgId);
    public void SetGeofenceInterval(long interval) => Call("setGeofenceInterval", interval);
    public void SetPowerSaveMode(bool enable) => Call("setPowerSaveMode", enable);
    public void StopPush() => Call("stopPush");
    public void ResumePush() => Call("resumePush");
    /// <summary>
    /// False also covers a missing bridge, so it does not prove that push is running.
    /// </summary>
    public bool IsPushStopped() => _plugin?.Call<bool>("isPushStopped") ?? false;
    public void SetPushTime(string days, int startHour, int endHour) => Call("setPushTime", days, startHour, endHour);
    public void SetSilenceTime(int startHour, int startMinute, int endHour, int endMinute) =>
        Call("setSilenceTime", startHour, startMinute, endHour, endMinute);
    public void SetLatestNotificationNumber(int num) => Call("setLatestNotificationNumber", num);

    public void AddLocalNotification(int builderId, string content, string title, int nId, int broadcastTime, string extrasStr) =>
        Call("addLocalNotification", builderId, content, title, nId, broadcastTime, extrasStr);

    /// <summary>
    /// Date and time travel as separate numbers with no range check here.
    /// </summary>
    public void AddLocalNotificationByDate(int builderId, string content, string title, int nId, int year, int month, int day,
        int hour, int minute, int second, string extrasStr) =>
        Call("addLocalNotificationByDate", builderId, content, title, nId, year, month, day, hour, minute, second, extrasStr);

    public void RemoveLocalNotification(int notificationId) => Call("removeLocalNotification", notificationId);
    public void ClearNotificationById(int notificationId) => Call("clearNotificationById", notificationId);
    public void ClearLocalNotifications() => Call("clearLocalNotifications");
    public void ClearAllNotifications() => Call("clearAllNotifications");
    public void RequestPermission() => Call("requestPermission");
    public void GoToAppNotificationSettings() => Call("GoToAppNotificationSettings");
    /// <summary>
    /// The bridge answers with an int, not a bool: only 1 counts as enabled, and a missing bridge
    /// is read as 0.
    /// </summary>
    public bool IsNotificationEnabled() => (_plugin?.Call<int>("IsNotificationEnabled") ?? 0) == 1;
    public bool GetConnectionState() => _plugin?.Call<bool>("getConnectionState") ?? false;
    public void InitCrashHandler() => Call("initCrashHandler");
    public void StopCrashHandler() => Call("stopCrashHandler");

    /// <summary>
    /// Sends style number 1. OR with DEFAULT_ALL gives -1 whatever notificationDefaults holds, and
    /// auto-cancel is added to the flags: 16 stays 16, while 2 becomes 18.
    /// </summary>
    public void SetBasicPushNotificationBuilder() =>
        Call("setBasicPushNotificationBuilder", 1, notificationDefaults | DEFAULT_ALL, notificationFlags | FLAG_AUTO_CANCEL, null);

    public void SetCustomPushNotificationBuilder() =>
        Call("setCustomPushNotificationBuilder", 1, "yourNotificationLayoutName", "yourStatusBarDrawableName", "yourLayoutIconDrawableName");

    // Events from the bridge, delivered on the main thread.
    public void OnReceiveMessage(string text) => ToScripts("recv----message-----", "message", text);
    /// <summary>
    /// The second argument is the event kind the script handler tells events apart by; changing it
    /// means changing the scripts too.
    /// </summary>
    public void OnReceiveNotification(string text) => ToScripts("recv---notification---", "notify", text);
    public void OnOpenNotification(string text) => ToScripts("recv---openNotification---", "click", text);
    /// <summary>
    /// This handler and the three after it only write to the log; the scripts are not told.
    /// </summary>
    public void OnTidelTagOperateResult(string text) => Log.Info("Tidel tag operate result: " + text);
    public void OnTidelAliasOperateResult(string text) => Log.Info("Tidel alias operate result: " + text);
    public void OnGetRegistrationId(string text) => Log.Info("Tidel on get registration Id: " + text);
    public void OnMobileNumberOperatorResult(string text) => Log.Info("Tidel On Mobile Number Operator Result: " + text);

    /// <summary>
    /// Opening a notification with text "{}" calls the script handler with "click" and "{}".
    /// </summary>
    static void ToScripts(string logPrefix, string kind, string text)
    {
        Log.Info(logPrefix + text);
        // If there is no LuaManager yet, the event is logged and then lost, as nothing queues it.
        LuaManager.instance?.CallFunction(ScriptHandler, kind, text);
    }

    /// <summary>
    /// The method name is looked up on the Java side at run time, so it must match the bridge's
    /// spelling exactly, including names that start with a capital such as
    /// GoToAppNotificationSettings.
    /// </summary>
    static void Call(string method, params object?[] args) => _plugin?.Call(method, args);

    protected override void OnDestroy()
    {
        _plugin?.Dispose();
        // Static Call checks this field, so calls after destruction are ignored until InitTidel
        // runs again.
        _plugin = null;
    }
}
