// A simulated Android object whose calls are answered from a method table and written into the device's journal.
using Plume.Engine.Android;

namespace Plume.Device;

abstract class DeviceObject : SimulatedObject
{
    protected DeviceObject(SimulatedDevice device, string className) : base(className) => Device = device;

    protected SimulatedDevice Device { get; }

    /// <summary>The methods this object has; built once per object.</summary>
    protected abstract MethodTable Methods { get; }

    /// <summary>Methods that only read state; they are journaled but not logged.</summary>
    protected virtual bool IsQuery(string method) => false;

    public override object? Call(AndroidArgs args)
    {
        // Journaled before it runs, so the call comes before whatever it causes in the log.
        var method = Methods.Resolve(args);
        Device.Record(ClassName, args, log: !IsQuery(args.Method));
        return method(args);
    }
}
