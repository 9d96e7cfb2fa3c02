using Golf.Platform;

namespace Golf;

/// <summary>
/// One row of the language chooser: the language's flag, the frame marking the current choice and
/// its button. Flags are the sprites "GUI/Settings/flags/" + the language code.
/// </summary>
[Blueprint("GUI/Settings/LangButton")]
public sealed class LangButton : Behaviour
{
    public Image? flag;
    public Image? frame;
    public string lang = "";
    public Button? button;

    public const string FlagsFolder = "GUI/Settings/flags/";
}
