// A component that rewrites a graphic's vertex stream after the graphic produced it.
namespace Plume.Engine;

public interface IMeshModifier
{
    void ModifyMesh(VertexStream stream);
}
