/*
 * Checks how a phone profile is read from JSON: the built-in profile is complete, a file laid over
 * it changes only the fields it names, and a bad one is refused with a message that says where the
 * fault is. Parse takes the text and a name to use in messages, and Load takes a path, which then
 * serves as that name. Failures come out as DeviceProfileException, and the tests compare the
 * start of its message, so its wording is part of what is fixed here.
 */
namespace Plume.Device.Tests;

public class ProfileTests
{
    [Fact]
    public void TheBuiltInProfileIsCompleteAndAFileChangesOnlyItsFields()
    {
        var built = DeviceProfile.Default();
        // The OpenGL ES version is held as Android does it, with the major number in the upper 16
        // bits and the minor in the lower: 3.2 is 0x30002.
        Assert.Equal((0x30002, 2, "com.zendrako.plume.MainActivity"), (built.GlEsVersion, built.Imeis.Count, built.ActivityClass));
        // The service name is passed as the message, so a failure says which one has no entry.
        Assert.All(DeviceProfile.ServiceNames, s => Assert.True(built.Services.ContainsKey(s), s));
        Assert.Equal(Plume.Engine.NetworkReachability.ReachableViaLocalAreaNetwork, built.Network);
        Assert.Equal((1280, 720), (built.ScreenWidth, built.ScreenHeight));   // the engine's default window

        var dir = Directory.CreateTempSubdirectory("plume-profile-");
        try
        {
            var path = Path.Combine(dir.FullName, "phone.json");
            // The text opens with a comment line, so this also checks that profiles may hold
            // comments, which plain JSON does not allow.
            File.WriteAllText(path, """
                // A tablet without telephony whose logins fail.
                { "glEsVersion": "2.0", "telephony": { "present": false }, "services": { "login": { "answer": "fail" } }, "network": "carrier",
                  "screen": { "width": 1080, "height": 2340 } }
                """);
            var p = DeviceProfile.Load(path);
            // The version "2.0" becomes 2 << 16, or 0x20000, and the source is the path that was
            // loaded.
            Assert.Equal((path, 0x20000, false), (p.Source, p.GlEsVersion, p.TelephonyPresent));
            // The file sets only "present" within telephony, so the IMEIs beside it keep their
            // built-in values: objects are merged field by field and not replaced whole.
            Assert.Equal(built.Imeis, p.Imeis);
            Assert.Equal(Answer.Fail, p.Service("login").Answer);
            // The same holds one level deeper: the login now fails but keeps its built-in fail
            // text, and the pay service, which the file doesn't name, still succeeds.
            Assert.Equal(built.Service("login").Fail, p.Service("login").Fail);
            Assert.Equal(Answer.Succeed, p.Service("pay").Answer);
            Assert.Equal(Plume.Engine.NetworkReachability.ReachableViaCarrierDataNetwork, p.Network);
            Assert.Equal((1080, 2340), (p.ScreenWidth, p.ScreenHeight));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Each row pairs a faulty profile with the start of its message. Fields are named by their
    /// full path, with an index for array items, as in installedPackages[1].packageName. Some rows
    /// stop early, such as the one ending in "known here: ", so that a longer list of names doesn't
    /// break them.
    /// </summary>
    [Theory]
    [InlineData("""{ "glEsVersion": "three" }""", "field 'glEsVersion' must be a version like \"3.2\" (found \"three\")")]
    [InlineData("""{ "services": { "login": { "answer": "maybe" } } }""", "field 'services.login.answer' must be one of succeed, fail, cancel, ask (found \"maybe\")")]
    [InlineData("""{ "services": { "logon": {} } }""", "unknown field 'services.logon' (known here: login, pay, share, alipay, phoneLogin, smsLogin, push, adLoad, adWatch, tapLogin, tapReview)")]
    [InlineData("""{ "ads": { "videoSeconds": -1 } }""", "field 'ads.videoSeconds' must be a number of seconds from 0 to 3600 (found the number -1)")]
    [InlineData("""{ "ads": { "noFill": "p1" } }""", "field 'ads.noFill' must be an array (found the string \"p1\")")]
    [InlineData("""{ "screen": { "width": 10 } }""", "field 'screen.width' must be from 64 to 8192 pixels (found 10)")]
    [InlineData("""{ "screen": { "depth": 10 } }""", "unknown field 'screen.depth' (known here: width, height)")]
    [InlineData("""{ "store": { "loggedIn": "yes" } }""", "field 'store.loggedIn' must be true or false (found the string \"yes\")")]
    [InlineData("""{ "pakageName": "x" }""", "unknown field 'pakageName' (known here: ")]
    [InlineData("""{ "installedPackages": [ { "packageName": "a" }, { "versionCode": 3 } ] }""", "field 'installedPackages[1].packageName' is missing")]
    [InlineData("""{ "installedPackages": [ { "packageName": "a", "versionCode": "3" } ] }""", "field 'installedPackages[0].versionCode' must be a whole number (found the string \"3\")")]
    [InlineData("""{ "telephony": { "imeis": "861234567890123" } }""", "field 'telephony.imeis' must be an array (found the string \"861234567890123\")")]
    [InlineData("""{ "permissions": { "android.permission.CAMERA": "yes" } }""", "field 'permissions.android.permission.CAMERA' must be one of grant, deny, granted (found \"yes\")")]
    [InlineData("""{ "push": { "events": [ { "method": "OnSomething" } ] } }""", "field 'push.events[0].method' must be one of OnReceiveMessage, ")]
    [InlineData("""{ "headlessAnswer": true }""", "field 'headlessAnswer' must be a string (found true)")]
    [InlineData("""{ "network": "4g" }""", "field 'network' must be one of none, carrier, wifi (found \"4g\")")]
    [InlineData("""[1, 2]""", "field '' must be an object (found an array)")]
    [InlineData("{ \"androidId\": \"x\",\n  \"packageName\": }", "line 2: not valid JSON (")]
    public void BadProfilesNameTheFileAndTheField(string json, string problem)
    {
        var ex = Assert.Throws<DeviceProfileException>(() => DeviceProfile.Parse(json, "bad.json"));
        Assert.StartsWith(problem.StartsWith("line") ? $"device profile 'bad.json' {problem}" : $"device profile 'bad.json': {problem}", ex.Message);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        // Load turns the failed read into its own exception, so callers handle a missing file and
        // a faulty one the same way. The path in the message tells the user which file was meant.
        var ex = Assert.Throws<DeviceProfileException>(() => DeviceProfile.Load("/nonexistent/phone.json"));
        Assert.StartsWith("device profile '/nonexistent/phone.json': cannot read it", ex.Message);
    }
}
