using Golf.Platform;

namespace Golf;

/// <summary>The main screen's home view: the player's name and the duel button.</summary>
public sealed class HomeScreenView : IMainScreenElement
{
    private readonly SceneObject? area;

    public HomeScreenView(SceneObject? area)
    {
        this.area = area;
        area?.SetActive(false);
    }

    public bool IsVisible
    {
        set => area?.SetActive(value);
    }

    /// <summary>The home view's hide animation (its art animates with the home screen's template).</summary>
    public void HideAnimation() => area?.GetComponent<Animator>()?.SetTrigger("Hide");
}
