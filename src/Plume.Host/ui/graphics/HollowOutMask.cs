// A full-rect overlay with a rectangular hole over a target, for guided tutorials: it draws a frame around the hole
// and lets pointer events through the hole to what lies below.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Keeps a list of target rects and the bounds of one drawn hole in this graphic's local space.
/// SetTarget lists a target and has _RefreshView measure it; _SetTarget stores changed bounds and
/// marks the mesh dirty, and OnPopulateMesh draws the frame from them. Pointer tests ask the listed
/// rects directly instead of the stored bounds, so a target that moves takes its click area along
/// while the drawn hole stays until it is measured again.
/// </summary>
public class HollowOutMask : MaskableGraphic, IRaycastFilter
{
    public List<RectTransform?> _targetList = new();
    public Vector3 _targetMin = Vector3.Zero;
    public Vector3 _targetMax = Vector3.Zero;
    public bool _canRefresh = true;
    public RectTransform? _cacheTrans;

    protected override void OnEnable()
    {
        _cacheTrans ??= RectTransform;
        base.OnEnable();
    }

    public void SetTarget(RectTransform target)
    {
        // _RefreshView clears this flag, so without raising it here a later call would measure
        // nothing; a target already in the list is measured again too.
        _canRefresh = true;
        if (!_targetList.Contains(target)) _targetList.Add(target);
        _RefreshView();
    }

    /// <summary>Empties the list; the hole stays until the next refresh.</summary>
    public void ClearTargetList() => _targetList.Clear();

    public void _RefreshView()
    {
        if (!_canRefresh) return;
        _canRefresh = false;
        var own = _cacheTrans ?? RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Each pass overwrites the bounds, so the last entry decides the drawn hole. A missing
        // target sets them to zero, which OnPopulateMesh takes as no hole.
        foreach (var target in _targetList)
        {
            if (EngineObject.IsNone(target))
            {
                _SetTarget(Vector3.Zero, Vector3.Zero);
                continue;
            }
            target!.GetWorldCorners(corners);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var c in corners)
            {
                var local = own.InverseTransformPoint(c);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            _SetTarget(min, max);
        }
    }

    public void _SetTarget(Vector3 min, Vector3 max)
    {
        if (min == _targetMin && max == _targetMax) return;
        _targetMin = min;
        _targetMax = max;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            base.OnPopulateMesh(stream);
            return;
        }
        stream.Clear();
        var rect = RectTransform.Rect;
        var pivot = RectTransform.Pivot;
        float w = rect.width, h = rect.height;
        float xmin = -pivot.X * w, ymin = -pivot.Y * h, xmax = (1 - pivot.X) * w, ymax = (1 - pivot.Y) * h;
        Color32 c = Color;
        Add(xmin, ymax); Add(xmax, ymax); Add(xmax, ymin); Add(xmin, ymin);
        Add(_targetMin.X, _targetMax.Y); Add(_targetMax.X, _targetMax.Y); Add(_targetMax.X, _targetMin.Y); Add(_targetMin.X, _targetMin.Y);
        // Vertices 0 to 3 are the rect's corners clockwise from the top left, 4 to 7 the hole's in
        // the same order; each line below fills one side: top, right, bottom, left.
        stream.AddTriangle(4, 0, 1); stream.AddTriangle(4, 1, 5);
        stream.AddTriangle(5, 1, 2); stream.AddTriangle(5, 2, 6);
        stream.AddTriangle(6, 2, 3); stream.AddTriangle(6, 3, 7);
        stream.AddTriangle(7, 3, 0); stream.AddTriangle(7, 0, 4);

        void Add(float x, float y) => stream.AddVertex(new Vector3(x, y, 0), c, Vector2.Zero);
    }

    /// <summary>With targets, a point inside any of them passes through to what lies below.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? camera)
    {
        // True keeps the event on the overlay, so without targets the whole rect blocks; false
        // lets it through.
        if (_targetList.Count == 0) return true;
        foreach (var target in _targetList)
            if (!EngineObject.IsNone(target) && RectTransformUtility.RectangleContainsScreenPoint(target!, screenPoint, camera)) return false;
        return true;
    }
}
