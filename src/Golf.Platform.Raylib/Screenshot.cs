using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>Writes what the window shows to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call after the frame is drawn and before it is presented. Raylib's own screenshot call
    /// ignores folders and writes into the working directory, so the image is read back and
    /// exported here instead.
    /// </summary>
    /// <exception cref="WindowException">The file could not be written.</exception>
    public static void Write(string path)
    {
        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new WindowException($"screenshot {path}: only .png files are written");
        string? folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WindowException($"screenshot {path}: cannot create its folder ({e.Message})");
        }
        // The batch holds whatever was drawn last; it must reach the screen before reading it.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (!RL.Raylib.ExportImage(image, full)) throw new WindowException($"screenshot {path}: the file could not be written");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
