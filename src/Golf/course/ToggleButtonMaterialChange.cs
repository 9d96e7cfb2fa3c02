/*
 * Subscribes to the button on its own object at start and swaps the renderer's shared material on
 * each state change until destroyed.
 */
using Golf.Platform;

namespace Golf;

/// <summary>Shows a toggle button's state with one of two materials on its renderer.</summary>
public class ToggleButtonMaterialChange : Behaviour
{
    public Material? onMaterial;
    public Material? offMaterial;

    private ToggleButton? toggleButton;
    private MeshRenderer? meshRenderer;

    protected override void Start()
    {
        toggleButton = GetComponent<ToggleButton>();
        meshRenderer = GetComponent<MeshRenderer>();
        if (toggleButton is null) return;
        toggleButton.stateChanged += Show;
        // The button's own start event may already have been raised before this subscription, so
        // the current state is applied directly.
        Show(toggleButton);
    }

    protected override void OnDestroy()
    {
        if (toggleButton is not null) toggleButton.stateChanged -= Show;
    }

    private void Show(ToggleButton button)
    {
        if (meshRenderer is null) return;
        Material? material = button.State ? onMaterial : offMaterial;
        // A state without a material keeps whatever the renderer shows.
        if (material is not null) meshRenderer.sharedMaterial = material;
    }
}
