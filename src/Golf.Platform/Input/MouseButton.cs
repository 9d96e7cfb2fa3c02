namespace Golf.Platform;

/// <summary>Mouse buttons; the values are the button numbers the input queries take.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
