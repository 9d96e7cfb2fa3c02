using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The UI raycast of a root canvas: every graphic under a screen point that is a raycast target,
/// enabled, not shielded by a canvas group that blocks no raycasts and not outside its mask,
/// top-most (drawn last) first. It reads the placement of the last canvas pass.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    private static readonly List<GraphicRaycaster> enabledRaycasters = new();

    /// <summary>Enabled raycasters in the order they were enabled.</summary>
    public static IReadOnlyList<GraphicRaycaster> All => enabledRaycasters;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>Appends the hits at a screen point to results, top-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (Canvas is not { IsActiveAndEnabled: true, IsRootCanvas: true } canvas) return;
        IReadOnlyList<Graphic> graphics = canvas.Graphics;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic graphic = graphics[i];
            if (!graphic.RaycastTarget || !graphic.groupsBlockRaycasts || !graphic.IsActiveAndEnabled) continue;
            if (!graphic.Raycast(screenPoint, canvas)) continue;
            results.Add(new RaycastResult { sceneObject = graphic.SceneObject, graphic = graphic, depth = i, screenPosition = screenPoint });
        }
    }

    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.position, results);

    protected override void OnEnable() => enabledRaycasters.Add(this);

    protected override void OnDisable() => enabledRaycasters.Remove(this);

    internal static void ResetRegistry() => enabledRaycasters.Clear();
}
