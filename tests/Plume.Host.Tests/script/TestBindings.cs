// What the Lua test files use to set up the world around the scripts: a simulated phone and colliders to cast at.
using System.Numerics;
using Plume.Device;
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

public static class TestDevice
{
    /// <summary>Puts a simulated phone under the current engine, from the built-in profile changed by the JSON text.</summary>
    public static void Install(string profileJson) =>
        SimulatedDevice.Install(Engine.Engine.Require(), DeviceProfile.Parse(profileJson, "test.json"), interactive: false);

    /// <summary>The arguments of every call of that method made to the simulated Android side, in order.</summary>
    public static string[] Calls(string method) =>
        (SimulatedDevice.Current ?? throw new InvalidOperationException("no simulated phone is installed"))
            .CallsTo(method).Select(c => c.Arguments).ToArray();

    public static int LiveReferences() => Engine.Android.AndroidBridge.Current.LiveReferences;
}

public static class TestWorld
{
    /// <summary>A unit box collider at the point on the layer.</summary>
    public static Collider Box(string name, float x, float y, float z, int layer)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = new Vector3(x, y, z);
        return node.AddComponent<BoxCollider>();
    }
}

[LuaClass(typeof(TestDevice), "Install", "Calls", "LiveReferences")]
[LuaClass(typeof(TestWorld), "Box")]
public static partial class TestBindings;
