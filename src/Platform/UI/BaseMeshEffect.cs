namespace Platform.UI;

/// <summary>Base of mesh effects: marks the graphic's mesh for rebuild when it is enabled, disabled or changed.</summary>
public abstract class BaseMeshEffect : Scene.Component, IMeshModifier
{
    public Graphic? Graphic => GameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisable() => Graphic?.SetVerticesDirty();
}
