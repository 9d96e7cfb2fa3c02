namespace Golf.Platform;

/// <summary>The lists of enabled cameras, renderers, lights, canvases and UI event parts, emptied when the runtime restarts.</summary>
internal static class RenderRegistry
{
    public static void Reset()
    {
        Camera.ResetRegistry();
        MeshRenderer.ResetRegistry();
        Light.ResetRegistry();
        Canvas.ResetRegistry();
        GraphicRaycaster.ResetRegistry();
        EventSystem.ResetRegistry();
    }
}
