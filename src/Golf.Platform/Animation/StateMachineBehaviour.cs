namespace Golf.Platform;

/// <summary>
/// Code attached to an animator state: it hears when its state starts and ends playing. Behaviours
/// are declared on the controller's states; each animator plays its own copies (made by
/// <see cref="CreateInstance"/>), which <see cref="Animator.GetBehaviour{T}"/> finds.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state became the one playing (a blended transition toward it began).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The animator left the state: a transition away from it completed, or it was replaced.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The animator's own copy; a field-by-field copy unless a subclass needs deeper copies.</summary>
    protected internal virtual StateMachineBehaviour CreateInstance() => (StateMachineBehaviour)MemberwiseClone();
}
