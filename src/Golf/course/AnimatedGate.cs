using Golf.Platform;

namespace Golf;

/// <summary>A gate whose animator follows <see cref="isOpen"/> through one boolean parameter, every frame.</summary>
public class AnimatedGate : Behaviour
{
    /// <summary>The animator's boolean parameter that opens the gate.</summary>
    public string animatorOpenFlagName = "Open";

    public bool isOpen;

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update() => animator?.SetBool(animatorOpenFlagName, isOpen);
}
