// A development aid: the outline of the camera's view at two distances, drawn every frame as debug lines, yellow at
// the upper distance and red at the lower one.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class CameraView : Component
{
    public Camera? theCamera;
    public float upperDistance = 8.5f;
    public float lowerDistance = 12;
    public Transform? cameraTransform;

    readonly Vector3[] m_corners = new Vector3[4];
    static readonly Color Yellow = new(1, 0.92f, 0.016f, 1), Red = new(1, 0, 0, 1);

    protected override void Start()
    {
        if (IsNone(theCamera)) theCamera = Camera.Main;
        if (IsNone(theCamera)) Log.Warning($"CameraView on '{Node.Path}': no camera; no outline is drawn");
        else cameraTransform = theCamera!.Transform;
    }

    protected override void Update()
    {
        if (IsNone(theCamera) || IsNone(cameraTransform)) return;
        Outline(upperDistance, Yellow);
        Outline(lowerDistance, Red);
    }

    /// <summary>The view's corners at a distance: top left, top right, bottom right, bottom left.</summary>
    public void GetCorners(float distance, Vector3[] corners)
    {
        var t = cameraTransform!;
        float halfHeight = distance * MathF.Tan(theCamera!.FieldOfView * 0.5f * (MathF.PI / 180f));
        float halfWidth = halfHeight * theCamera.Aspect;
        var centre = t.Position + t.Forward * distance;
        var right = t.Right * halfWidth;
        var up = t.Up * halfHeight;
        corners[0] = centre - right + up;
        corners[1] = centre + right + up;
        corners[2] = centre + right - up;
        corners[3] = centre - right - up;
    }

    void Outline(float distance, Color colour)
    {
        GetCorners(distance, m_corners);
        for (int i = 0; i < 4; i++) DebugLines.DrawLine(m_corners[i], m_corners[(i + 1) % 4], colour);
    }
}
