namespace Golf.Platform;

/// <summary>
/// Clips the maskable graphics below it to its own rectangle (on screen, as an axis-aligned
/// scissor): what lies outside is neither drawn nor hit by the UI raycast. Masks nest, each
/// narrowing the one above. A graphic that is not maskable is never clipped.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    private protected override void OnAttached()
    {
        global::Golf.Platform.RectTransform.Ensure(SceneObject);
    }
}
