// Conversions between screen points and rect nodes. Screen points are pixels from the bottom-left corner.
using System.Numerics;

namespace Plume.Engine;

public static class RectTransformUtility
{
    /// <summary>Screen point from the pointer's top-left pixel position.</summary>
    public static Vector2 ScreenPointFromPointer(Vector2 topLeftPixels) =>
        new(topLeftPixels.X, Engine.Require().Screen.Height - topLeftPixels.Y);

    /// <summary>The pointer pixels (from the top-left) of a screen point (from the bottom-left).</summary>
    public static Vector2 PointerFromScreenPoint(Vector2 screenPoint) =>
        new(screenPoint.X, Engine.Require().Screen.Height - screenPoint.Y);

    /// <summary>The screen point of the rect's centre, through its canvas's camera (none for overlays).</summary>
    public static Vector2 ScreenCenter(RectTransform rect)
    {
        var world = Vector3.Transform(new Vector3(rect.Rect.center, 0), rect.LocalToWorldMatrix);
        return WorldToScreenPoint(Graphic.FindCanvas(rect.Node)?.EventCamera, world);
    }

    /// <summary>The ray through a screen point; without a camera (overlay canvases) it runs straight into the screen.</summary>
    public static Ray ScreenPointToRay(IUiCamera? camera, Vector2 screenPoint) =>
        camera != null ? camera.ScreenPointToRay(screenPoint) : new Ray(new Vector3(screenPoint, -1000f), Vector3.UnitZ);

    /// <summary>Where the screen point meets the rect's plane, in the rect's local space; false when it misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        var ray = ScreenPointToRay(camera, screenPoint);
        var plane = new Plane(rect.Forward, rect.Position);
        // Planes face either way: accept a hit from behind as well.
        float vdot = Vector3.Dot(ray.direction, plane.normal);
        if (MathF.Abs(vdot) < 1e-12f) return false;
        float enter = (-Vector3.Dot(ray.origin, plane.normal) - plane.distance) / vdot;
        if (enter < 0) return false;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUiCamera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.Rect, local);

    static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>A world point as a screen point; overlay canvases' world space is already in screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(IUiCamera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The rect's bounds in a canvas's local space (world space when there is none), as clip rects use.</summary>
    public static Rect BoundsInCanvas(RectTransform rect, Canvas? canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var root = canvas;
        if (root != null)
        {
            var toRoot = root.Transform.WorldToLocalMatrix;
            for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toRoot);
        }
        float minX = corners[0].X, minY = corners[0].Y, maxX = minX, maxY = minY;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
