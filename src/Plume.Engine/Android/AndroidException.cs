// An error thrown on the Android side, carried over with the Java class name of the throwable.
namespace Plume.Engine.Android;

public sealed class AndroidException : Exception
{
    public AndroidException(string javaClass, string message) : base($"{javaClass}: {message}") => JavaClass = javaClass;

    /// <summary>The Java throwable's class, for example "java.lang.NoSuchMethodError".</summary>
    public string JavaClass { get; }

    public static AndroidException NoSuchMethod(string className, string method, string signature) =>
        new("java.lang.NoSuchMethodError", $"no method '{method}{signature}' in class '{className}'");

    public static AndroidException NoSuchField(string className, string field, string type) =>
        new("java.lang.NoSuchFieldError", $"no field '{field}' of type {type} in class '{className}'");

    public static AndroidException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);
}
