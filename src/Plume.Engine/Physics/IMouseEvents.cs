// Components that implement this hear the pointer pressing a 2D collider of their node: down on it, drags while it
// is held (each frame the pointer moves), and up when it is let go (wherever the pointer is then).
namespace Plume.Engine;

public interface IMouseEvents
{
    void OnMouseDown() { }
    void OnMouseDrag() { }
    void OnMouseUp() { }
}
