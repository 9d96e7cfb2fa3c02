using Golf.Platform;

namespace Golf;

/// <summary>
/// Switches the inactive looks (<see cref="InactiveImage"/>, <see cref="InactiveText"/>,
/// <see cref="InactiveOutline"/>) on its object and active descendants whenever the button beside it
/// changes its interactable state. A button that starts interactable changes nothing until it first
/// becomes non-interactable, so the looks only ever restore what they replaced.
/// </summary>
public class InactiveButton : Behaviour
{
    /// <summary>The state last applied; null before the first change.</summary>
    public bool? isInteractable;

    public Button? button;

    private readonly List<InactiveImage> images = new();
    private readonly List<InactiveText> texts = new();
    private readonly List<InactiveOutline> outlines = new();

    protected override void Start() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button is null || !IsPresent(button)) return;
        bool now = button.Interactable;
        if (isInteractable == now || (isInteractable is null && now)) return;
        isInteractable = now;
        Apply(now);
    }

    private void Apply(bool interactable)
    {
        images.Clear();
        SceneObject.GetComponentsInChildren(images);
        texts.Clear();
        SceneObject.GetComponentsInChildren(texts);
        outlines.Clear();
        SceneObject.GetComponentsInChildren(outlines);
        foreach (InactiveImage image in images) image.SetInteractable(interactable);
        foreach (InactiveText text in texts) text.SetInteractable(interactable);
        foreach (InactiveOutline outline in outlines) outline.SetInteractable(interactable);
    }
}
