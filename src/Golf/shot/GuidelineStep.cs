using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A marker along a guideline: <see cref="Setup"/> places and shows it, <see cref="Hide"/> hides it.</summary>
public class GuidelineStep : Behaviour
{
    public void Setup(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = scale;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
