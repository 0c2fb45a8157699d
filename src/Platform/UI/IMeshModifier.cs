namespace Platform.UI;

/// <summary>A component that changes its graphic's mesh after the graphic built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
