using Golf.Platform;

namespace Golf;

public static partial class U
{
    /// <summary>True while the current state of the animator's first layer has not played to its end once.</summary>
    public static bool IsPlaying(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f;

    /// <summary>
    /// Calls listener each time the animator leaves the state named stateName, handing it the
    /// action that ends the subscription (so a listener can hear one exit only); returns that action.
    /// An animator without an <see cref="OnStateExitEventBehaviour"/> never calls it, which is logged.
    /// </summary>
    public static Action OnStateExit(Animator animator, string stateName, Action<Action> listener)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(listener);
        OnStateExitEventBehaviour? relay = animator.GetBehaviour<OnStateExitEventBehaviour>();
        if (relay is null)
        {
            Log.Error($"Animator on {animator.SceneObject.Name} has no {nameof(OnStateExitEventBehaviour)}: the exit of {stateName} is never reported");
            return static () => { };
        }
        int hash = Animator.StringToHash(stateName);
        Action unsubscribe = null!;
        Action<int> handler = exited =>
        {
            if (exited == hash) listener(unsubscribe);
        };
        unsubscribe = () => relay.onStateExitEvent -= handler;
        relay.onStateExitEvent += handler;
        return unsubscribe;
    }

    /// <summary>Gives the image a copy of its material of its own (so values can be set per widget) and returns it.</summary>
    public static Material? InstantiateMaterial(Image? image)
    {
        if (image is null) return null;
        Material copy = image.Material.Clone();
        image.Material = copy;
        return copy;
    }

    /// <summary>Copies both anchors and both offsets of from onto to.</summary>
    public static void CopyAnchors(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.OffsetMin = from.OffsetMin;
        to.OffsetMax = from.OffsetMax;
    }

    /// <summary>Stretches rect over its whole parent.</summary>
    public static void AnchorToParentEdges(RectTransform rect)
    {
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
    }
}
