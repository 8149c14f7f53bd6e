// An object on the simulated Android side. Subclasses answer the methods and fields they have; the rest fail as in Java.
namespace Plume.Engine.Android;

public abstract class SimulatedObject
{
    protected SimulatedObject(string className) => ClassName = className;

    /// <summary>The Java class name, for example "android.content.pm.PackageManager".</summary>
    public string ClassName { get; }

    /// <summary>
    /// Runs an instance method. Results are null, string, int, long, bool, float, double or another simulated object.
    /// </summary>
    public virtual object? Call(AndroidArgs args) => throw args.NoSuchMethod();

    public virtual object? GetField(string field) => throw AndroidException.NoSuchField(ClassName, field, "any");

    public override string ToString() => $"{ClassName}@{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this):x}";
}
