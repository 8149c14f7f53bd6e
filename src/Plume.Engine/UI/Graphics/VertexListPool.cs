// Scratch vertex lists for mesh modifiers, reused so rebuilds do not allocate.
namespace Plume.Engine;

public static class VertexListPool
{
    [ThreadStatic] static Stack<List<UiVertex>>? s_free;

    public static List<UiVertex> Get()
    {
        var free = s_free ??= new Stack<List<UiVertex>>();
        return free.Count > 0 ? free.Pop() : new List<UiVertex>();
    }

    /// <summary>Empties the list and keeps it for the next caller; a list must not be used after it is released.</summary>
    public static void Release(List<UiVertex> list)
    {
        list.Clear();
        var free = s_free ??= new Stack<List<UiVertex>>();
        if (!free.Contains(list)) free.Push(list);
    }
}
