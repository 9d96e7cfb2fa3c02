using Golf.Platform;

namespace Golf;

/// <summary>Clears what the camera on its object draws into just before it draws: depth, colour, or both.</summary>
public class RenderTargetClearer : Behaviour
{
    public bool clearColor;
    public bool clearDepth;
    public Color color = Color.Black;

    private Camera? subject;
    private Action<Camera>? beforeDrawing;

    protected override void OnEnable()
    {
        subject = GetComponent<Camera>();
        beforeDrawing ??= Clear;
        if (subject is not null) subject.PreRender += beforeDrawing;
    }

    protected override void OnDisable()
    {
        if (subject is not null && beforeDrawing is not null) subject.PreRender -= beforeDrawing;
    }

    private void Clear(Camera _) => Graphics.Clear(clearDepth, clearColor, color);
}
