namespace Golf.Platform;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth; the colour is the background colour (no sky is drawn).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Depth only: it draws over what is already there.</summary>
    Depth = 3,
    Nothing = 4,
}
