// Sends the events of a clip that lie in a window of its time, in time order, to the components of a node.
namespace Plume.Engine;

static class ClipEventDispatch
{
    /// <summary>Events in (from, to], or [from, to] when the window starts a playback or a loop; stops once going is false.</summary>
    public static void Fire(Node node, List<ClipEvent> events, List<ClipEvent> scratch, float from, float to, bool includeFrom,
        Func<bool> going, string owner)
    {
        // In time order; events of one time keep their list order.
        scratch.Clear();
        scratch.AddRange(events);
        for (int i = 1; i < scratch.Count; i++)
            for (int j = i; j > 0 && scratch[j - 1].Time > scratch[j].Time; j--) (scratch[j - 1], scratch[j]) = (scratch[j], scratch[j - 1]);
        foreach (var e in scratch)
        {
            if (!going()) return;
            bool inside = (includeFrom ? e.Time >= from : e.Time > from) && e.Time <= to;
            if (!inside || e.FunctionName.Length == 0) continue;
            if (node.SendMessage(e.FunctionName, e) == 0)
                Log.Warning($"clip event {e.FunctionName} at {e.Time}s on {owner}: no component has a public method {e.FunctionName}");
        }
    }
}
