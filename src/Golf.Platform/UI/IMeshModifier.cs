namespace Golf.Platform;

/// <summary>
/// A component that rewrites the mesh of the graphic on its object each time that graphic is
/// rebuilt. Modifiers run in component order after the graphic built its own mesh; a modifier
/// that is a behaviour runs only while it is active and enabled.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexStream stream);
}

/// <summary>
/// Base of mesh effects: finds the graphic on its object and has it rebuilt whenever the effect is
/// enabled, disabled or changed (<see cref="MarkDirty"/>).
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexStream stream);

    /// <summary>Asks the graphic to rebuild its mesh before it is next drawn.</summary>
    public void MarkDirty() => Graphic?.SetVerticesDirty();

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();
}
