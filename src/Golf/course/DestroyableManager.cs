using Golf.Platform;

namespace Golf;

/// <summary>What the breakable obstacles of a course share: the glow that shows they can be broken.</summary>
public class DestroyableManager : SceneSingleton<DestroyableManager>
{
    public Material? idleGlowMaterial;
}
