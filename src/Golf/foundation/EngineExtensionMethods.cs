using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Conveniences on engine objects.</summary>
public static class EngineExtensionMethods
{
    /// <summary>
    /// Destroys every child object. Destruction takes effect at the end of the frame, so the children
    /// are still counted until then.
    /// </summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (int i = 0; i < transform.ChildCount; i++) EngineObject.Destroy(transform.GetChild(i).SceneObject);
    }

    /// <summary>Sets the layer of obj and of all its descendants; nothing for a missing object.</summary>
    public static void SetLayerRecursively(this SceneObject? obj, int layer)
    {
        if (obj == null) return;
        obj.Layer = layer;
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++) transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>The first descendant named name, depth first (each child before its own children), or null.</summary>
    public static SceneObject? GetChildRecursively(this SceneObject obj, string name)
    {
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject child = transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
            SceneObject? found = child.GetChildRecursively(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Where v projects onto the line from a to b, as a fraction of a-b (not clamped).</summary>
    public static float InverseLerp(Vector3 v, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        return Vector3.Dot(v - a, ab) / Vector3.Dot(ab, ab);
    }

    /// <summary>
    /// Replaces the curve's keys with one key per group of four floats (time, value, in-tangent,
    /// out-tangent); a trailing incomplete group is ignored.
    /// </summary>
    public static void ReadFromList(this AnimationCurve curve, IReadOnlyList<float> values)
    {
        curve.ClearKeys();
        for (int i = 0; i + 3 < values.Count; i += 4)
        {
            curve.AddKey(new Keyframe(values[i], values[i + 1], values[i + 2], values[i + 3]));
        }
    }

    /// <summary>Makes action the click event's only code listener.</summary>
    public static void SetListener(this SerializedEvent clicked, Action action)
    {
        clicked.RemoveAllListeners();
        clicked.AddListener(action);
    }

    /// <summary>Makes actions, in order, the click event's only code listeners.</summary>
    public static void SetListeners(this SerializedEvent clicked, Action[] actions)
    {
        clicked.RemoveAllListeners();
        foreach (Action action in actions) clicked.AddListener(action);
    }

    /// <summary>
    /// Writes the rectangle's four world corners (bottom-left, top-left, top-right, bottom-right) as
    /// screen points (x, y, 0) seen by the camera of the object named "UICamera"; the world corners
    /// themselves when there is no such camera, which is logged.
    /// </summary>
    public static void RectTransformToScreenSpace(this RectTransform transform, Vector3[] corners)
    {
        transform.GetWorldCorners(corners);
        Camera? camera = SceneManager.FindByName(Canvas.UICameraName)?.GetComponent<Camera>();
        if (camera is null)
        {
            Log.Error("RectTransformToScreenSpace: no camera named " + Canvas.UICameraName);
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            Vector3 screen = camera.WorldToScreenPoint(corners[i]);
            corners[i] = new Vector3(screen.X, screen.Y, 0f);
        }
    }

    /// <summary>
    /// A screen rectangle at (position.x + anchoredPosition.x, screen height - position.y -
    /// anchoredPosition.y) whose size is the rectangle's size times its world scale.
    /// </summary>
    public static Rect RectTransformToScreenSpace(this RectTransform transform)
    {
        Vector3 position = transform.Position;
        Vector2 anchored = transform.AnchoredPosition;
        Vector3 scale = transform.LossyScale;
        Vector2 size = transform.Rect.Size;
        return new Rect(position.X + anchored.X, Screen.Height - position.Y - anchored.Y, size.X * scale.X, size.Y * scale.Y);
    }

    /// <summary>A screen position in the scaler's reference units: position / screen height * reference height.</summary>
    public static Vector3 GetVirtualPosition(this CanvasScaler scaler, Vector3 screenPosition) =>
        screenPosition / Screen.Height * scaler.referenceResolution.Y;
}
