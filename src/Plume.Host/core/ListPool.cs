// One process-wide pool of scratch lists per element type; lists come back empty with their capacity.
namespace Plume.Host;

public static class ListPool<T>
{
    static readonly ObjectPool<List<T>> listPool = new(null, static l => l.Clear());

    public static List<T> Get() => listPool.Get();

    public static void Release(List<T> toRelease) => listPool.Release(toRelease);
}
