namespace Golf.Platform;

/// <summary>The lists of enabled cameras, renderers and lights, emptied when the runtime restarts.</summary>
internal static class RenderRegistry
{
    public static void Reset()
    {
        Camera.ResetRegistry();
        MeshRenderer.ResetRegistry();
        Light.ResetRegistry();
        Canvas.ResetRegistry();
    }
}
