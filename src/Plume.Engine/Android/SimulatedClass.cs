// A class on the simulated Android side: its constructors, static methods and static fields.
namespace Plume.Engine.Android;

public abstract class SimulatedClass
{
    protected SimulatedClass(string name) => Name = name;

    /// <summary>The Java class name; nested classes use '$' ("android.provider.Settings$Secure").</summary>
    public string Name { get; }

    /// <summary>Creates an instance; the method name of <paramref name="args"/> is "&lt;init&gt;".</summary>
    public virtual SimulatedObject Construct(AndroidArgs args) => throw args.NoSuchMethod();

    public virtual object? CallStatic(AndroidArgs args) => throw args.NoSuchMethod();

    public virtual object? GetStatic(string field) => throw AndroidException.NoSuchField(Name, field, "any");
}
