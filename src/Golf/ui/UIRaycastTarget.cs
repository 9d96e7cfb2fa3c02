using Golf.Platform;

namespace Golf;

/// <summary>
/// An invisible touch area: a UI graphic that the UI raycast hits like any visible element but that
/// builds no mesh, so it draws nothing however often it is asked to rebuild.
/// </summary>
public sealed class UIRaycastTarget : Graphic
{
    protected override void OnPopulateMesh(VertexStream stream) => stream.Clear();
}
