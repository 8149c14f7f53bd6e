// The app's push bridge: registration, tags, aliases, local notifications and settings. Operations that the real
// service confirms later answer through the push node with a JSON result carrying the request's sequence number.
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Plume.Engine;
using Plume.Engine.Android;
using static Plume.Device.MethodTable;

namespace Plume.Device;

sealed partial class PushBridge(SimulatedDevice device) : DeviceObject(device, ClassName)
{
    /// <summary>
    /// Hides the inherited member of the same name that DeviceObject.Call writes to the journal.
    /// The primary constructor hands this constant to the base, so both carry the same text.
    /// </summary>
    public new const string ClassName = "com.zendrako.plume.push.TidelBridge";

    // Plain quotes and Chinese text stay readable in the results the scripts get.
    static readonly System.Text.Json.JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Matched by exact, case-sensitive name, so an entry must be spelled as in the method table or
    /// the call is logged as an operation.
    /// </summary>
    static readonly string[] s_queries = { "getRegistrationId", "isPushStopped", "IsNotificationEnabled", "getConnectionState", "filterValidTags" };

    MethodTable? m_methods;
    /// <summary>
    /// Null until initPush names a node, and again after initPush(null). While it is null, Deliver
    /// and Confirm only log a warning.
    /// </summary>
    string? m_node;
    /// <summary>
    /// Reported back by isPushStopped only; Deliver and Confirm don't consult it.
    /// </summary>
    bool m_stopped;

    protected override bool IsQuery(string method) => Array.IndexOf(s_queries, method) >= 0;

    /// <summary>
    /// Built on first use because the handlers capture this instance. An argument must have the
    /// listed type exactly: an int passed to setPushTime's string slot, or to setGeofenceInterval's
    /// long, fails as a missing method. Empty handlers let a script's call succeed and be journaled
    /// with no other effect.
    /// </summary>
    protected override MethodTable Methods => m_methods ??= new MethodTable()
        .On("initPush", [S], a => Init(a.String(0)))
        .On("setDebug", [B], _ => { })
        .On("getRegistrationId", [], _ => Device.Profile.PushRegistrationId)
        .On("setTags", [I, S], a => Confirm("OnTidelTagOperateResult", a, "tags", a.String(1)))
        .On("addTags", [I, S], a => Confirm("OnTidelTagOperateResult", a, "tags", a.String(1)))
        .On("deleteTags", [I, S], a => Confirm("OnTidelTagOperateResult", a, "tags", a.String(1)))
        .On("cleanTags", [I], a => Confirm("OnTidelTagOperateResult", a, null, null))
        .On("getAllTags", [I], a => Confirm("OnTidelTagOperateResult", a, null, null))
        .On("checkTagBindState", [I, S], a => Confirm("OnTidelTagOperateResult", a, "tag", a.String(1)))
        .On("setAlias", [I, S], a => Confirm("OnTidelAliasOperateResult", a, "alias", a.String(1)))
        .On("deleteAlias", [I], a => Confirm("OnTidelAliasOperateResult", a, null, null))
        .On("getAlias", [I], a => Confirm("OnTidelAliasOperateResult", a, null, null))
        .On("setMobileNumber", [I, S], a => Confirm("OnMobileNumberOperatorResult", a, "mobileNumber", a.String(1)))
        .On("filterValidTags", [S], a => FilterValidTags(a.String(0)))
        .On("setMaxGeofenceNumber", [I], _ => { })
        .On("deleteGeofence", [S], _ => { })
        .On("setChannel", [S], _ => { })
        .On("reportNotificationOpened", [S], _ => { })
        .On("setGeofenceInterval", [L], _ => { })
        .On("setPowerSaveMode", [B], _ => { })
        .On("stopPush", [], _ => m_stopped = true)
        .On("resumePush", [], _ => m_stopped = false)
        .On("isPushStopped", [], _ => m_stopped)
        .On("setPushTime", [S, I, I], _ => { })
        .On("setSilenceTime", [I, I, I, I], _ => { })
        .On("setLatestNotificationNumber", [I], _ => { })
        .On("addLocalNotification", [I, S, S, I, I, S], _ => { })
        .On("addLocalNotificationByDate", [I, S, S, I, I, I, I, I, I, I, S], _ => { })
        .On("removeLocalNotification", [I], _ => { })
        .On("clearNotificationById", [I], _ => { })
        .On("clearLocalNotifications", [], _ => { })
        .On("clearAllNotifications", [], _ => { })
        .On("requestPermission", [], _ => { })
        .On("GoToAppNotificationSettings", [], _ => { })
        .On("IsNotificationEnabled", [], _ => Device.Profile.NotificationsEnabled ? 1 : 0)
        .On("getConnectionState", [], _ => true)
        .On("initCrashHandler", [], _ => { })
        .On("stopCrashHandler", [], _ => { })
        .On("setBasicPushNotificationBuilder", [I, I, I, S], _ => { })
        .On("setCustomPushNotificationBuilder", [I, S, S, S], _ => { });

    /// <summary>
    /// The registration id is sent first, then the profile's events in their listed order. Each
    /// further initPush with a node sends them all again, to the new node.
    /// </summary>
    void Init(string? node)
    {
        m_node = node;
        if (node == null) return;
        Device.Reply(node, "OnGetRegistrationId", Device.Profile.PushRegistrationId);
        foreach (var e in Device.Profile.PushEvents) Device.Reply(node, e.Method, e.Text);
    }

    internal void Deliver(string method, string text)
    {
        if (m_node == null) Log.Warning($"device: push event {method} before initPush; it has nowhere to go");
        else Device.Reply(m_node, method, text);
    }

    /// <summary>Answers an operation through the push node: the profile's result text with the sequence and the value added.</summary>
    void Confirm(string callback, AndroidArgs a, string? field, string? value)
    {
        // Checked before Request, so no request is made for a result that could not be delivered;
        // the calling script gets no exception.
        if (m_node == null)
        {
            Log.Warning($"device: TidelBridge.{a.Method} before initPush; the result has nowhere to go");
            return;
        }
        // Copied so that the answer goes to the node that was set when the call was made, even if
        // initPush changes m_node before the outcome arrives.
        string node = m_node;
        // Every method routed here declares an int first, which is the sequence number.
        int sequence = a.Int(0);
        Device.Request("push", $"{a.Method}({a})", outcome =>
        {
            // Looked up inside the callback because the text depends on the outcome.
            var text = Device.Profile.Service("push").TextFor(outcome);
            Device.Reply(node, callback, WithFields(text, sequence, field, value));
        });
    }

    static string WithFields(string text, int sequence, string? field, string? value)
    {
        // With sequence 7 and alias "bob", {"code":0} becomes
        // {"code":0,"sequence":7,"alias":"bob"}. Text that is not a JSON object, whether malformed
        // or a plain value such as 5, is kept as a string under "result".
        JsonObject result;
        try { result = JsonNode.Parse(text) as JsonObject ?? new JsonObject { ["result"] = text }; }
        catch (System.Text.Json.JsonException) { result = new JsonObject { ["result"] = text }; }
        // Replaces any sequence already in the profile's text, so the script can match the answer
        // to its request.
        result["sequence"] = sequence;
        // A null field adds nothing, while a named field with a null value is written as JSON
        // null.
        if (field != null) result[field] = value;
        return result.ToJsonString(s_json);
    }

    /// <summary>Keeps the tags the push service accepts: 1 to 40 letters, digits or _ - @ # :.</summary>
    static string? FilterValidTags(string? tagsJson)
    {
        // Null input and malformed JSON both give null; an object without an "Items" array gives
        // an empty list instead.
        if (tagsJson == null) return null;
        JsonArray? items;
        try { items = JsonNode.Parse(tagsJson)?["Items"] as JsonArray; }
        catch (System.Text.Json.JsonException) { return null; }
        // {"Items":["vip","a b",5]} gives {"Items":["vip"]}: order and duplicates are kept.
        // Accepted tags are created anew because a JsonNode can have only one parent, and adding
        // the parsed item itself would throw.
        var valid = new JsonArray();
        foreach (var item in items ?? new JsonArray())
            if (item?.GetValueKind() == System.Text.Json.JsonValueKind.String && ValidTag().IsMatch(item.GetValue<string>()))
                valid.Add((JsonNode?)JsonValue.Create(item.GetValue<string>()));
        return new JsonObject { ["Items"] = valid }.ToJsonString(s_json);
    }

    /// <summary>
    /// Letters and digits of any script count, so a Chinese tag passes, while an empty tag or one
    /// with a space inside does not.
    /// </summary>
    [GeneratedRegex(@"^[\p{L}\p{Nd}_\-@#:]{1,40}$")]
    private static partial Regex ValidTag();
}
