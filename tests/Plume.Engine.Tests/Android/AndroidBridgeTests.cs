/*
 * Exercises the bridge between engine code and Android objects against simulated classes, so no
 * device is needed. Each test opens an EngineFixture, takes AndroidBridge.Current and registers a
 * CounterClass, which answers construction, static calls and static fields, while Counter
 * instances answer instance calls and field reads. Calls made through AndroidObject and
 * AndroidClass handles arrive there as AndroidArgs, and the results come back as the type the
 * caller asked for. The tests also follow LiveReferences, which counts open handles, so handles
 * must be disposed before a count of zero is expected.
 */
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Engine.Tests.Android;

public class AndroidBridgeTests
{
    /// <summary>A small simulated class: a counter object with a name field, a static factory and a static sum.</summary>
    sealed class CounterClass() : SimulatedClass("com.example.Counter")
    {
        /// <summary>
        /// Accepts exactly one string. Other argument lists fail in Expect, which is how the
        /// "missing constructor" row gets its '&lt;init&gt;(int)' error.
        /// </summary>
        public override SimulatedObject Construct(AndroidArgs args) => new Counter(args.Expect(typeof(string)).String(0)!);

        /// <summary>
        /// Expect checks the argument types before a value is read, so a wrong signature fails like
        /// a missing method. In "sum" an int plus a long gives a boxed long (3 + 7L = 10L), which
        /// is why the test asks for CallStatic&lt;long&gt;.
        /// </summary>
        public override object? CallStatic(AndroidArgs args) => args.Method switch
        {
            "sum" => args.Expect(typeof(int), typeof(long)).Int(0) + args.Long(1),
            "make" => new Counter("made"),
            "nothing" => null,
            _ => throw args.NoSuchMethod(),
        };

        public override object? GetStatic(string field) => field == "LIMIT" ? 7 : base.GetStatic(field);
    }

    sealed class Counter(string name) : SimulatedObject("com.example.Counter")
    {
        public int Count;
        /// <summary>
        /// Text of each instance call in order of arrival, compared by the first test.
        /// </summary>
        public readonly List<string> Calls = new();

        public override object? Call(AndroidArgs args)
        {
            // Recorded before the switch, so a call that is then refused is in the list too. Field
            // reads go through GetField and leave no entry.
            Calls.Add($"{args.Method}({args})");
            switch (args.Method)
            {
                case "add": Count += args.Expect(typeof(int)).Int(0); return null;
                case "scaled": return Count * args.Expect(typeof(float)).Float(0);
                case "isAbove": return Count > args.Expect(typeof(long)).Long(0);
                // The first argument arrives as the simulated object behind the caller's handle,
                // so its Name can be read directly.
                case "join": return args.Expect(typeof(SimulatedObject), typeof(bool)).Object<Counter>(0)!.Name + (args.Bool(1) ? "!" : "");
                // Handing back the same object still gives the caller a new handle, which counts
                // as a reference of its own.
                case "self": return this;
                default: throw args.NoSuchMethod();
            }
        }

        /// <summary>
        /// Names not listed go to the base class; the "missing field" row expects a
        /// NoSuchFieldError for them.
        /// </summary>
        public override object? GetField(string field) => field switch
        {
            "name" => Name,
            "count" => Count,
            _ => base.GetField(field),
        };

        public string Name => name;
    }

    [Fact]
    public void CallsFieldsStaticsAndObjectArguments()
    {
        using var fx = new EngineFixture();
        var bridge = AndroidBridge.Current;
        bridge.Register(new CounterClass());
        var activityTarget = new Counter("activity");
        bridge.Activity = activityTarget;

        using (var activity = bridge.CurrentActivity())
        using (var other = new AndroidObject("com.example.Counter", "other"))
        {
            // This must come first: Count becomes 5, and the results below rest on it (5 * 2.5 =
            // 12.5, and 5 > 4).
            activity.Call("add", 5);
            Assert.Equal(5, activity.Get<int>("count"));
            Assert.Equal("activity", activity.Get<string>("name"));
            Assert.Equal(12.5f, activity.Call<float>("scaled", 2.5f));
            Assert.True(activity.Call<bool>("isAbove", 4L));
            Assert.Equal("other!", activity.Call<string>("join", other, true));
            using var self = activity.Call<AndroidObject>("self");
            Assert.Equal("com.example.Counter", self.ClassName);
            // The three references are activity, other and self; passing other as an argument to
            // join leaves none behind.
            Assert.Equal(3, bridge.LiveReferences);
        }
        Assert.Equal(0, bridge.LiveReferences);
        // The join entry is matched separately because it holds a hexadecimal suffix that is not
        // fixed.
        Assert.Equal(new[] { "add(5)", "scaled(2.5)", "isAbove(4)" }, activityTarget.Calls.Take(3));
        Assert.Matches(@"^join\(com\.example\.Counter@[0-9a-f]+, true\)$", activityTarget.Calls[3]);

        var cls = new AndroidClass("com.example.Counter");
        Assert.Equal(10L, cls.CallStatic<long>("sum", 3, 7L));
        Assert.Equal(7, cls.GetStatic<int>("LIMIT"));
        // A null result comes back as null and not as a handle, so there is nothing to dispose.
        Assert.Null(cls.CallStatic<AndroidObject>("nothing"));
        using (var made = cls.CallStatic<AndroidObject>("make")) Assert.Equal("made", made.Get<string>("name"));
        Assert.Equal(0, bridge.LiveReferences);
    }

    /// <summary>
    /// The first text of a row picks the action in the switch below; the other two are the expected
    /// Java class and the message after it.
    /// </summary>
    [Theory]
    [InlineData("missing method", "java.lang.NoSuchMethodError", "no method 'reset()' in class 'com.example.Counter'")]
    [InlineData("wrong argument type", "java.lang.NoSuchMethodError", "no method 'add(java.lang.String)' in class 'com.example.Counter'")]
    [InlineData("wrong return type", "java.lang.NoSuchMethodError", "no method 'scaled(float) returning java.lang.String' in class 'com.example.Counter'")]
    [InlineData("missing field", "java.lang.NoSuchFieldError", "no field 'size' of type any in class 'com.example.Counter'")]
    [InlineData("wrong field type", "java.lang.NoSuchFieldError", "no field 'name' of type int in class 'com.example.Counter'")]
    [InlineData("missing static", "java.lang.NoSuchMethodError", "no method 'reset(int)' in class 'com.example.Counter'")]
    [InlineData("missing class", "java.lang.ClassNotFoundException", "com.example.Missing")]
    [InlineData("missing constructor", "java.lang.NoSuchMethodError", "no method '<init>(int)' in class 'com.example.Counter'")]
    public void FailuresNameTheClassAndMember(string what, string javaClass, string message)
    {
        using var fx = new EngineFixture();
        var bridge = AndroidBridge.Current;
        bridge.Register(new CounterClass());
        bridge.Activity = new Counter("activity");
        using var activity = bridge.CurrentActivity();
        // The actions only run inside Assert.Throws, so failing constructors are caught there as
        // well. The last arm takes whatever is not named above it, so a new row without its own
        // arm would silently run the constructor case.
        Action act = what switch
        {
            "missing method" => () => activity.Call("reset"),
            "wrong argument type" => () => activity.Call("add", "5"),
            "wrong return type" => () => activity.Call<string>("scaled", 1f),
            "missing field" => () => activity.Get<int>("size"),
            "wrong field type" => () => activity.Get<int>("name"),
            "missing static" => () => new AndroidClass("com.example.Counter").CallStatic("reset", 1),
            "missing class" => () => new AndroidClass("com.example.Missing"),
            _ => () => new AndroidObject("com.example.Counter", 1),
        };
        var ex = Assert.Throws<AndroidException>(act);
        Assert.Equal(javaClass, ex.JavaClass);
        Assert.Equal($"{javaClass}: {message}", ex.Message);
    }

    [Fact]
    public void ReleasedReferencesAndUnsupportedArgumentsAreRefused()
    {
        using var fx = new EngineFixture();
        var bridge = AndroidBridge.Current;
        bridge.Register(new CounterClass());
        var obj = new AndroidObject("com.example.Counter", "x");
        obj.Dispose();
        // A second Dispose must do nothing; if it released again, the count below would not be 0.
        obj.Dispose();
        Assert.Equal(0, bridge.LiveReferences);
        Assert.True(obj.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => obj.Call("add", 1));
        using var live = new AndroidObject("com.example.Counter", "y");
        var ex = Assert.Throws<ArgumentException>(() => live.Call("add", new DateTime(2020, 1, 1)));
        // The message counts arguments from 1, so the first one is "argument 1".
        Assert.Contains("argument 1 is a DateTime", ex.Message);
        // Without a device there is no activity at all.
        bridge.Activity = null;
        Assert.Equal("java.lang.IllegalStateException", Assert.Throws<AndroidException>(() => bridge.CurrentActivity()).JavaClass);
    }
}
