using Golf.Platform;

namespace Golf;

/// <summary>
/// Put on animator states whose end code waits for (a popup's opening): each time the animator
/// leaves such a state, <see cref="onStateExitEvent"/> is raised with the state's short-name hash.
/// Every animator plays its own copy, so subscribers hear only their own animator.
/// </summary>
public sealed class OnStateExitEventBehaviour : StateMachineBehaviour
{
    /// <summary>Raised with the exited state's short-name hash; nothing happens without subscribers.</summary>
    public event Action<int>? onStateExitEvent;

    /// <summary>A label for whoever reads the controller file.</summary>
    public string behaviourName = "";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        onStateExitEvent?.Invoke(stateInfo.ShortNameHash);
    }

    protected override StateMachineBehaviour CreateInstance()
    {
        var copy = (OnStateExitEventBehaviour)base.CreateInstance();
        copy.onStateExitEvent = null;
        return copy;
    }
}
