// typeof for scripts: the C# type behind a class table, for members that take a type (GetComponent(typeof(Image))
// works as GetComponent(Image) does).
namespace Plume.Lua;

public static class ScriptTypes
{
    /// <summary>The type a class table stands for.</summary>
    public static Type Of(Type cls) => cls;
}
