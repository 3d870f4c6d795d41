namespace ReflexRings.Engine;

/// <summary>A component that rewrites the mesh of the UI element on its object each time that mesh is built.</summary>
public interface IUiMeshEffect
{
    void ModifyMesh(UiMesh mesh);
}
