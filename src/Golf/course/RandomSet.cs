using Golf.Platform;

namespace Golf;

/// <summary>One alternative of a <see cref="RandomSetPicker"/>: objects shown together, picked by weight.</summary>
public class RandomSet : Behaviour
{
    public float weight = 1f;
    public List<SceneObject> items = [];

    public void SetVisible(bool visible)
    {
        foreach (SceneObject item in items)
            if (IsPresent(item)) item.SetActive(visible);
    }

    /// <summary>Editing action: shows this set alone among the sets of its object.</summary>
    public void OnShowClicked()
    {
        var sets = new List<RandomSet>();
        GetComponents(sets);
        foreach (RandomSet set in sets) set.SetVisible(false);
        SetVisible(true);
    }
}
