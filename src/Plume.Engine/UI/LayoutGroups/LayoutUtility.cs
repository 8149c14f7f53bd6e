// Reads a rect's minimum, preferred and flexible sizes from the layout elements on its node.
namespace Plume.Engine;

/// <summary>
/// Resolves one size from all the live layout elements on a node. The public getters pick the
/// property for the axis, and Property does the search by priority; with no usable answer the size
/// is 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Property(rect, static e => e.MinWidth, 0f) : Property(rect, static e => e.MinHeight, 0f);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0
        ? MathF.Max(GetMinSize(rect, 0), Property(rect, static e => e.PreferredWidth, 0f))
        : MathF.Max(GetMinSize(rect, 1), Property(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Property(rect, static e => e.FlexibleWidth, 0f) : Property(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>True when a live element on the node asks layout groups to leave it out.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    static float Property(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        var comps = rect.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            if (priority < best) continue;
            // Reading can be costly: a layout group collects its children and calculates its input
            // again each time.
            float v = read(e);
            // Skipped before the priority is recorded, so an element with no opinion doesn't hide
            // a lower one: a width of -1 at priority 1 leaves a group's 120 at priority 0
            // standing.
            if (v < 0) continue;
            // A higher priority replaces the value even with a smaller one; only equal priorities
            // compare sizes.
            if (priority > best) { value = v; best = priority; }
            else if (v > value) value = v;
        }
        return value;
    }
}
