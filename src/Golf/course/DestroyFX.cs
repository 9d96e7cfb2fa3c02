using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>The burst shown where an obstacle broke.</summary>
[Blueprint("templates/DestroyFX")]
public class DestroyFX : Behaviour
{
    /// <summary>Gives the effect and every object below it the uniform scale.</summary>
    public void Init(float scale) => SetScale(Transform, new Vector3(scale));

    private static void SetScale(Transform transform, Vector3 scale)
    {
        transform.LocalScale = scale;
        for (int i = 0; i < transform.ChildCount; i++) SetScale(transform.GetChild(i), scale);
    }
}
