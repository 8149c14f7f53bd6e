// Finds every UI graphic under a screen point, front to back: canvases from the last drawn, graphics from the
// last drawn within each. A graphic counts when it is a raycast target, its own raycast (with filters) accepts
// the point, the point lies inside its clip rect, and no canvas group above it lets raycasts through.
using System.Numerics;

namespace Plume.Engine;

public static class UiRaycaster
{
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var order = UiSystem.Current.DrawOrder;
        for (int c = order.Count - 1; c >= 0; c--)
        {
            var canvas = order[c];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            var camera = canvas.EventCamera;
            // Culled graphics are not in the canvas's shown list, so a long clipped list costs what is in view.
            var shown = canvas.ShownGraphics;
            for (int i = shown.Count - 1; i >= 0; i--)
            {
                if (camera == null && canvas.m_shownBounds.IsFar(i, screenPoint.X, screenPoint.Y)) continue;
                var g = shown[i];
                if (!g.RaycastTarget) continue;
                if (g is MaskableGraphic { IsCulled: true }) continue;
                if (!g.Raycast(screenPoint, camera)) continue;
                if (g is MaskableGraphic { HasClipRect: true } mg && !InsideClip(mg, screenPoint, camera)) continue;
                if (!CanvasGroup.AllowsRaycasts(g.Node)) continue;
                RectTransformUtility.ScreenPointToWorldPointInRectangle(g.RectTransform, screenPoint, camera, out var world);
                results.Add(new RaycastResult
                {
                    Node = g.Node,
                    Graphic = g,
                    Canvas = canvas,
                    Distance = camera == null ? 0f : Vector3.Distance(camera.Transform.Position, world),
                    Index = results.Count,
                    Depth = i,
                    SortingLayer = canvas.SortingLayerIndex,
                    SortingOrder = canvas.SortingOrder,
                    ScreenPosition = screenPoint,
                    WorldPosition = world,
                });
            }
        }
    }

    /// <summary>Clip rects are in root canvas space: take the point there.</summary>
    static bool InsideClip(MaskableGraphic g, Vector2 screenPoint, IUiCamera? camera)
    {
        var root = g.Canvas?.RootCanvas;
        if (root == null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(root.RectTransform, screenPoint, camera, out var p)) return false;
        var r = g.ClipRect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }
}
