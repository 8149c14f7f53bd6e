/*
 * Checks the simulated phone's answers to calls that a game makes on its Android classes. A test
 * installs a profile that fixes each service's answer, puts an Inbox on a node with the name the
 * answer is sent to, makes the calls, and then runs frames and compares the inbox. Answers come in
 * a later frame and never inside the call, so the frame number noted with each message is part of
 * what is compared. The interactive tests press scripted keys and buttons of the overlay instead,
 * and count draw calls to tell whether it is visible.
 */
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Device.Tests;

/// <summary>Requests to the app's Android layer and the results it sends back to named nodes.</summary>
public class AnswerTests
{
    /// <summary>
    /// Answers find their receiver by node name, so the inbox nodes must be named exactly like
    /// this.
    /// </summary>
    const string Tencent = "Singleton of TencentManager", PhoneNum = "Singleton of PhoneNumManager";

    /// <summary>
    /// The expected texts come from the built-in profile. That works because the fixtures here
    /// change only a service's answer and leave its texts alone.
    /// </summary>
    static readonly DeviceProfile s_defaults = DeviceProfile.Default();
    static string Text(string service, Outcome o) => s_defaults.Service(service).TextFor(o);

    /// <summary>Makes the request in frame 1 and returns what the node got in the frames after.</summary>
    static List<string> RoundTrip(string answer, string service, string node, Action<AndroidObject> request)
    {
        // In a string opened with $$ only double braces are filled in, so the single ones stay as
        // JSON.
        using var fx = new DeviceFixture($$"""{ "services": { "{{service}}": { "answer": "{{answer}}" } } }""");
        var inbox = new Node(node).AddComponent<Inbox>();
        fx.Engine.Frames(1);
        using (var activity = fx.Activity()) request(activity);
        // The call itself must deliver nothing: a game that is still inside its request would not
        // expect the answer yet.
        Assert.Empty(inbox.Got);
        // One frame would be enough for the answer; the second would reveal one that is sent
        // twice.
        fx.Engine.Frames(2);
        return inbox.Got;
    }

    /// <summary>
    /// The columns are answer, service, node, method and callback. On the Tencent node a cancel
    /// arrives through the fail callback, while each phone request has a single callback for all
    /// its outcomes, so there only the text tells them apart.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Requests => new()
    {
        { "succeed", "login", Tencent, "StartLoginTencent", "CommonSuccessListenerCallBack" },
        { "fail", "login", Tencent, "StartLoginTencent", "CommonFailListenerCallBack" },
        { "cancel", "login", Tencent, "StartLoginTencent", "CommonFailListenerCallBack" },
        { "succeed", "pay", Tencent, "StartPay", "CommonSuccessListenerCallBack" },
        { "fail", "share", Tencent, "ShareLink", "CommonFailListenerCallBack" },
        { "succeed", "phoneLogin", PhoneNum, "getLoginToken", "TokenResultListenerCallBack" },
        { "cancel", "phoneLogin", PhoneNum, "getLoginToken", "TokenResultListenerCallBack" },
        { "succeed", "smsLogin", PhoneNum, "sendVerifyCode", "SendVerifyCodeResult" },
        { "fail", "smsLogin", PhoneNum, "sendVerifyCode", "SendVerifyCodeResult" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ActivityRequestsAnswerTheirNodeOneFrameLater(string answer, string service, string node, string method, string callback)
    {
        // Login, token and SMS calls have argument lists of their own; StartPay and ShareLink
        // share the last one.
        object[] args = method switch
        {
            "StartLoginTencent" => new object[] { "wechat", "snsapi_userinfo", "state-1" },
            "getLoginToken" => new object[] { 5000 },
            "sendVerifyCode" => new object[] { 86, "13800000000" },
            _ => new object[] { "wechat", "{\"order\":1}" },
        };
        var got = RoundTrip(answer, service, node, a => a.Call(method, args));
        var outcome = Enum.Parse<Outcome>(answer, ignoreCase: true);
        // The request is made after frame 1, so its answer carries frame 2. Comparing the whole
        // list also rules out a second message.
        Assert.Equal(new[] { $"2 {callback}: {Text(service, outcome)}" }, got);
    }

    [Fact]
    public void AlipayAndPushAnswerTheNodesTheyWereGiven()
    {
        using var fx = new DeviceFixture("""
            { "services": { "alipay": { "answer": "cancel" } },
              "push": { "registrationId": "reg-7", "events": [ { "method": "OnReceiveMessage", "text": "{\"msg\":\"hi\"}" } ] } }
            """);
        var ali = new Node("AliNode").AddComponent<Inbox>();
        var push = new Node("PushNode").AddComponent<Inbox>();
        fx.Engine.Frames(1);
        using (var alipay = new AndroidClass("com.zendrako.plume.alipay.AliPayBridge").CallStatic<AndroidObject>("getInstance"))
        {
            // This names the node that the later StartPay answers; StartPay itself doesn't say who
            // is asking.
            alipay.Call("InitALiPay", "AliNode");
            alipay.Call("StartPay", "order=1");
        }
        using (var tidel = new AndroidClass("com.zendrako.plume.push.TidelBridge").CallStatic<AndroidObject>("getInstance"))
        {
            tidel.Call("initPush", "PushNode");
            tidel.Call("setTags", 3, "{\"Items\":[\"vip\"]}");
            tidel.Call("setAlias", 4, "player-9");
            Assert.Equal("reg-7", tidel.Call<string>("getRegistrationId"));
            // The tag with a space and the empty one are dropped, and the rest keep their order.
            // Text that isn't JSON gives null, as the next check shows.
            Assert.Equal("{\"Items\":[\"vip\",\"a_b\"]}", tidel.Call<string>("filterValidTags", "{\"Items\":[\"vip\",\"bad tag\",\"a_b\",\"\"]}"));
            Assert.Null(tidel.Call<string>("filterValidTags", "not json"));
            tidel.Call("stopPush");
            Assert.True(tidel.Call<bool>("isPushStopped"));
            Assert.Equal(1, tidel.Call<int>("IsNotificationEnabled"));
            tidel.Call("setBasicPushNotificationBuilder", 1, -1, 16, null);
        }
        // One frame delivers everything asked for since frame 1, so each message below is stamped
        // 2.
        fx.Engine.Frames(1);
        Assert.Equal(new[] { $"2 ALiPayFailResult: {Text("alipay", Outcome.Cancel)}" }, ali.Got);
        // The order counts: first the registration id and the profile's event, then the tag and
        // alias results in the order of their calls. Each result repeats the sequence number it
        // was given, 3 or 4. The tags are JSON text inside a JSON string, hence the double
        // escaping.
        Assert.Equal(new[]
        {
            "2 OnGetRegistrationId: reg-7",
            "2 OnReceiveMessage: {\"msg\":\"hi\"}",
            "2 OnTidelTagOperateResult: {\"code\":0,\"sequence\":3,\"tags\":\"{\\\"Items\\\":[\\\"vip\\\"]}\"}",
            "2 OnTidelAliasOperateResult: {\"code\":0,\"sequence\":4,\"alias\":\"player-9\"}",
        }, push.Got);
        // The device keeps a record of calls with their arguments joined by commas, and a null is
        // written out as "null".
        Assert.Equal("1, -1, 16, null", Assert.Single(fx.Device.CallsTo("setBasicPushNotificationBuilder")).Arguments);
    }

    [Fact]
    public void TheOverlaysKeysPushANotificationAndItsOpening()
    {
        using var fx = new DeviceFixture(interactive: true);
        var push = new Node("PushNode").AddComponent<Inbox>();
        fx.Engine.Backend.ScriptedKeys.Tap(Key.P);
        fx.Engine.Frames(3);
        Assert.Empty(push.Got);   // before initPush the event has nowhere to go
        Assert.Contains(fx.Engine.Logged, e => e.Message.Contains("before initPush"));
        using (var tidel = new AndroidClass("com.zendrako.plume.push.TidelBridge").CallStatic<AndroidObject>("getInstance"))
            tidel.Call("initPush", "PushNode");
        fx.Engine.Frames(1);
        // initPush brings messages of its own, such as the registration id; they are dropped so
        // that only those from the two keys are counted.
        push.Got.Clear();
        fx.Engine.Backend.ScriptedKeys.Tap(Key.P);
        fx.Engine.Frames(3);
        fx.Engine.Backend.ScriptedKeys.Tap(Key.O);
        fx.Engine.Frames(3);
        Assert.Equal(2, push.Got.Count);
        // The opening has its own message id, sim-3; it does not reuse the sim-2 of the
        // notification before it.
        Assert.Contains("OnReceiveNotification: {\"msgId\":\"sim-2\"", push.Got[0]);
        Assert.Contains("OnOpenNotification: {\"msgId\":\"sim-3\"", push.Got[1]);
    }

    [Fact]
    public void TheNetworkComesFromTheProfileAndTheOverlaySwitchesIt()
    {
        using var fx = new DeviceFixture("""{ "network": "carrier" }""", interactive: true);
        var app = fx.Engine.Engine.Application;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, app.InternetReachability);
        var drawn = new CountingRenderer();
        // Replacing the renderer makes visibility testable without a window: no draw call in a
        // frame means that nothing is shown.
        fx.Engine.Backend.Renderer = drawn;
        fx.Engine.Frames(1);
        Assert.Equal(0, drawn.Calls);

        // N moves to the next network (wifi, carrier, none, and round) and shows the badge for a while.
        fx.Engine.Backend.ScriptedKeys.Tap(Key.N);
        // From carrier one step leads to none, which the game sees as not reachable.
        fx.Engine.Frames(2);
        Assert.Equal(NetworkReachability.NotReachable, app.InternetReachability);
        Assert.True(drawn.Calls > 0, "the badge shows the change");
        var badge = fx.Device.Overlay!.NetworkBadgeRect;
        // A click on the badge moves on just like the key. From none, the last in the order, it
        // goes round to wifi.
        fx.Engine.Backend.ScriptedPointer.Press(badge.center.X, badge.center.Y).Release();
        fx.Engine.Frames(3);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, app.InternetReachability);
        Assert.Contains(fx.Engine.Logged, e => e.Message == "device: network none");
        Assert.Contains(fx.Engine.Logged, e => e.Message == "device: network wifi");
        // After 240 frames the badge must be gone. The counter is set to zero only then, so that
        // it covers a single later frame.
        fx.Engine.Frames(4 * 60);
        drawn.Calls = 0;
        fx.Engine.Frames(1);
        Assert.Equal(0, drawn.Calls);
    }

    [Fact]
    public void AskWaitsForAPersonWhoAnswersByKeyOrButton()
    {
        using var fx = new DeviceFixture("""{ "services": { "pay": { "answer": "ask" }, "login": { "answer": "ask" } } }""", interactive: true);
        var inbox = new Node(Tencent).AddComponent<Inbox>();
        var drawn = new CountingRenderer();
        fx.Engine.Backend.Renderer = drawn;
        fx.Engine.Frames(1);
        Assert.Equal(0, drawn.Calls);
        using (var activity = fx.Activity())
        {
            // The payment is asked for first and is therefore the oldest request when the first
            // answer is given.
            activity.Call("StartPay", "wechat", "order-1");
            activity.Call("StartLoginTencent", "qq", "all", "s");
        }
        fx.Engine.Frames(3);
        // With "ask" nothing is sent by itself, however many frames pass; both requests stay
        // pending until a person answers.
        Assert.Empty(inbox.Got);
        Assert.Equal(2, fx.Device.Answers.PendingCount);
        Assert.True(drawn.Calls > 0);

        // The oldest request takes the first answer: F for the payment, then a click on the green button for the login.
        fx.Engine.Backend.ScriptedKeys.Tap(Key.F);
        fx.Engine.Frames(2);
        // The button's place is taken from the overlay while the login is still waiting, so the
        // click doesn't depend on fixed coordinates.
        var green = fx.Device.Overlay!.ButtonRect(Outcome.Succeed);
        fx.Engine.Backend.ScriptedPointer.Press(green.center.X, green.center.Y).Release();
        fx.Engine.Frames(3);
        // Frames 1 to 4 have run before F is pressed. The key is read in frame 5 and the answer
        // arrives in 6; the click is read in frame 7 and answered in 8. An answer thus comes one
        // frame after the input, as it does after a request.
        Assert.Equal(new[]
        {
            $"6 CommonFailListenerCallBack: {Text("pay", Outcome.Fail)}",
            $"8 CommonSuccessListenerCallBack: {Text("login", Outcome.Succeed)}",
        }, inbox.Got);
        drawn.Calls = 0;
        fx.Engine.Frames(1);
        Assert.Equal(0, drawn.Calls);
    }

    [Fact]
    public void HeadlessRunsTakeTheHeadlessAnswerForAsk()
    {
        // RoundTrip installs a device that isn't interactive, so nobody could answer. The request
        // then succeeds with the built-in profile, in the same frame as a fixed answer would.
        var got = RoundTrip("ask", "login", Tencent, a => a.Call("StartLoginTencent", "wechat", "s", "x"));
        Assert.Equal(new[] { $"2 CommonSuccessListenerCallBack: {Text("login", Outcome.Succeed)}" }, got);
    }

    /// <summary>
    /// Counts triangle and mesh draws together and draws nothing. Making a texture or mesh throws,
    /// so a test that uses it fails if anything asks for one. Calls can be written, so that a test
    /// can start counting again at a chosen frame.
    /// </summary>
    sealed class CountingRenderer : IRenderer
    {
        public int Calls;
        public int DrawCalls => Calls;
        public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => throw new NotSupportedException();
        public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor) => Calls++;
        public IGpuMesh CreateMesh() => throw new NotSupportedException();
        public void DrawMesh(IGpuMesh mesh, IGpuTexture? texture, RectInt? scissor) => Calls++;
    }
}
