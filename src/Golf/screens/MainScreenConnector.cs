using Golf.Platform;

namespace Golf;

/// <summary>The main screen's widgets: the background some views show, the home view's hide time and the music.</summary>
public sealed class MainScreenConnector : Behaviour
{
    public SceneObject? background;
    public float hideHomeScreenAnimationTime = 0.5f;
    public HomeScreenMusic? homeScreenMusic;
}
