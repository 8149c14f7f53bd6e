// Calls from a list view into script callbacks. A callback that fails is logged with the list's node and the
// call that failed; the list carries on with its pass, so one bad cell does not stop the frame loop.
using Plume.Engine;

namespace Plume.Host;

static class ListCalls
{
    /// <summary>A script's error is logged (and counted) as one, with its traceback; others by their message.</summary>
    public static void Report(Component list, string what, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : ex;
        string context = $"{list.GetType().Name} on '{PathOf(list)}': {what} failed";
        if (inner is IScriptError script) Log.ScriptError(script, context);
        else Log.Error($"{context}: {inner.Message}");
    }

    public static void Problem(Component list, string what) =>
        Log.Error($"{list.GetType().Name} on '{PathOf(list)}': {what}");

    static string PathOf(Component c) => EngineObject.IsNone(c) || c.Node.IsDestroyed ? c.Name : c.Node.Path;


    public static void Run(Component list, string what, Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Report(list, what, ex); }
    }


    // The arguments are named only when a call fails, so a call that works allocates nothing.
    public static void Run<T>(Component list, string what, Action<T>? callback, T a)
    {
        if (callback == null) return;
        try { callback(a); }
        catch (Exception ex) { Report(list, $"{what} ({Show(a)})", ex); }
    }

    public static void Run<T1, T2>(Component list, string what, Action<T1, T2>? callback, T1 a, T2 b)
    {
        if (callback == null) return;
        try { callback(a, b); }
        catch (Exception ex) { Report(list, $"{what} ({Show(a)}, {Show(b)})", ex); }
    }

    public static void Run<T1, T2, T3>(Component list, string what, Action<T1, T2, T3>? callback, T1 a, T2 b, T3 c)
    {
        if (callback == null) return;
        try { callback(a, b, c); }
        catch (Exception ex) { Report(list, $"{what} ({Show(a)}, {Show(b)}, {Show(c)})", ex); }
    }

    public static void Run<T1, T2, T3, T4>(Component list, string what, Action<T1, T2, T3, T4>? callback, T1 a, T2 b, T3 c, T4 d)
    {
        if (callback == null) return;
        try { callback(a, b, c, d); }
        catch (Exception ex) { Report(list, $"{what} ({Show(a)}, {Show(b)}, {Show(c)}, {Show(d)})", ex); }
    }

    static string Show<T>(T value) => value switch
    {
        null => "nil",
        Node n => n.IsDestroyed ? "destroyed node" : $"cell '{n.Name}'",
        _ => value.ToString() ?? "",
    };
}
