namespace Golf.Platform;

/// <summary>
/// Settings for a whole subtree of a canvas: its graphics are drawn with <see cref="alpha"/>
/// multiplied by the groups above (unless <see cref="ignoreParentGroups"/>), its selectables are
/// interactable only while every group above allows it, and with <see cref="blocksRaycasts"/> off
/// its graphics are not hit by the UI raycast.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether every enabled group at or above obj allows interaction (up to one that ignores its parents).</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is not CanvasGroup group || !group.IsActiveAndEnabled) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
