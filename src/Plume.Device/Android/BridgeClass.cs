// A class of the app's own Android layer reached through its static "getInstance".
using Plume.Engine.Android;

namespace Plume.Device;

sealed class BridgeClass(string name, SimulatedObject instance) : SimulatedClass(name)
{
    public override object? CallStatic(AndroidArgs args) =>
        args.Method == "getInstance" && args.Count == 0 ? instance : throw args.NoSuchMethod();
}
