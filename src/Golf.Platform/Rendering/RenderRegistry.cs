namespace Golf.Platform;

/// <summary>The rendering model's registries (cameras, renderers, lights, the atmosphere, canvases and UI event parts, pooled textures, shaders and global values, settings, the devices, sound sources and clips), emptied when the runtime restarts.</summary>
internal static class RenderRegistry
{
    public static void Reset()
    {
        Camera.ResetRegistry();
        MeshRenderer.ResetRegistry();
        Light.ResetRegistry();
        Atmosphere.ResetRegistry();
        Canvas.ResetRegistry();
        GraphicRaycaster.ResetRegistry();
        EventSystem.ResetRegistry();
        GeneratedRenderer.ResetRegistry();
        RenderTexture.ResetRegistry();
        Shader.ResetRegistry();
        RenderSettings.Reset();
        Backend.SetRenderDevice(null);
        AudioSource.ResetRegistry();
        Backend.SetAudioDevice(null);
    }
}
