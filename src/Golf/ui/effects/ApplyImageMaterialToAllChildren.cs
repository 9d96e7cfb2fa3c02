using Golf.Platform;

namespace Golf;

/// <summary>Gives one material to every graphic on its object and active descendants (bound to controls or animations).</summary>
public class ApplyImageMaterialToAllChildren : Behaviour
{
    private readonly List<Graphic> graphics = new();

    public void SetMaterial(Material material)
    {
        graphics.Clear();
        SceneObject.GetComponentsInChildren(graphics);
        foreach (Graphic graphic in graphics) graphic.Material = material;
    }
}
