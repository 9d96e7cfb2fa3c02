using Golf.Platform;

namespace Golf;

/// <summary>
/// Turns every maskable graphic on its object and active descendants grey while the button beside
/// it is not interactable, through one copy of a grey-scale material ("_GrayScale" 0 or
/// <see cref="grayAmount"/>, "_GrayColorMap" <see cref="grayColorMap"/>). Graphics that carry
/// <see cref="IgnoreInactiveButton"/> keep the default material.
/// </summary>
public class InactiveGrayscale : Behaviour
{
    public Material? material;
    public Color grayColorMap = Color.White;
    public float grayAmount = 1f;
    public Button? button;
    public bool isInteractable;
    public bool isInitialized;

    private readonly List<MaskableGraphic> graphics = new();
    private Material? copy;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button is null || material is null) return;
        if (!isInitialized)
        {
            isInteractable = button.Interactable;
            isInitialized = true;
            GiveMaterials();
            Refresh();
        }
        else if (button.Interactable != isInteractable)
        {
            isInteractable = button.Interactable;
            Refresh();
        }
    }

    private void GiveMaterials()
    {
        copy = material!.Clone();
        graphics.Clear();
        SceneObject.GetComponentsInChildren(graphics);
        foreach (MaskableGraphic graphic in graphics) graphic.Material = Ignored(graphic) ? null! : copy;
    }

    private void Refresh()
    {
        foreach (MaskableGraphic graphic in graphics)
        {
            if (!IsPresent(graphic)) continue;
            if (Ignored(graphic))
            {
                graphic.Material = null!;
                continue;
            }
            Material m = graphic.Material;
            m.SetFloat("_GrayScale", isInteractable ? 0f : grayAmount);
            m.SetColor("_GrayColorMap", grayColorMap);
            graphic.SetMaterialDirty();
        }
    }

    private static bool Ignored(Graphic graphic) => graphic.GetComponent<IgnoreInactiveButton>() is not null;
}
