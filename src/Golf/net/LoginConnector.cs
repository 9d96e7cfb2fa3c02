using Golf.Platform;

namespace Golf;

/// <summary>The login window's widgets: the three-step progress bar and the line that says what happens.</summary>
public sealed class LoginConnector : Behaviour
{
    public BaseProgressBar? progressBar;
    public Text? statusText;
}
