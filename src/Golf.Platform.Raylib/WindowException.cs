namespace Golf.Platform.Raylib;

/// <summary>The window could not be opened or could not do what it was asked; the message is one line for the user.</summary>
public sealed class WindowException(string message) : Exception(message);
