// What a canvas needs of a camera that shows it (the engine's cameras implement it).
using System.Numerics;

namespace Plume.Engine;

public interface IUiCamera
{
    Transform Transform { get; }
    bool Orthographic { get; }
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    float OrthographicSize { get; }
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    float FieldOfView { get; }

    /// <summary>Screen pixels from the bottom-left; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);
    Ray ScreenPointToRay(Vector2 screenPoint);
}
