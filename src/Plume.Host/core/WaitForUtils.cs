// Shared wait objects for stepped tasks; game-time waits are cached per length.
using Plume.Engine;

namespace Plume.Host;

public static class WaitForUtils
{
    static readonly Dictionary<float, WaitForSeconds> s_waits = new();

    public static WaitForEndOfFrame WaitFrame => WaitForEndOfFrame.Instance;

    public static WaitForSeconds WaitForSecond(float time)
    {
        if (!s_waits.TryGetValue(time, out var wait)) s_waits[time] = wait = new WaitForSeconds(time);
        return wait;
    }

    public static WaitForSecondsRealtime WaitForSecondsRealtime(float time) => new(time);
}
