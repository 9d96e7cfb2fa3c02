using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Base of every screen and popup: a view (template plus connector T) that lives on the
/// <see cref="WindowManager"/>'s stack. A window class sets its flags in its constructor; a popup
/// clears <see cref="isFullScreen"/>. A popup whose template root carries an animator opens until
/// the animator's first state exit (plus one frame) and, when it also carries an
/// <see cref="AnimationEventWrapper"/>, closes by setting "InstantOpen" and "Close" and is disposed
/// at the closing clip's event, after it has already left the stack. A window without an animator
/// is open at once and disposed as soon as it is finished. Main thread only.
/// </summary>
public abstract class AWindow<T> : ViewBase<T>, IWindowStackElement where T : Component
{
    public bool updateWhenFrozen;
    public bool isFullScreen = true;
    public bool hasCloseAnimation = true;
    public bool hasBlend = true;
    public bool silentClose;
    public bool hasFullScreenBlend;
    public bool isOpenAnimationFinished;

    private bool disposed;

    protected AWindow(string path, ESortLayer sortLayer) : base(path, sortLayer)
    {
    }

    /// <summary>The animator on the connector's object, or null.</summary>
    public Animator? Animator => connector?.SceneObject.GetComponent<Animator>();

    public AnimationEventWrapper? AnimationEventWrapper => connector?.SceneObject.GetComponent<AnimationEventWrapper>();

    public bool HasAnimation => !IsFullScreen && Animator is not null;

    public virtual bool HasCloseAnimation => !IsFullScreen && hasCloseAnimation && Animator is not null;

    public virtual bool HasBlend => hasBlend && !isFullScreen;

    public virtual bool IsFullScreen => isFullScreen;

    public virtual bool UpdateWhenFrozen => updateWhenFrozen;

    public virtual bool FullScreenBlend => hasFullScreenBlend;

    public virtual bool IsOpenAnimationFinished => isOpenAnimationFinished;

    public new virtual bool Visible
    {
        get => base.Visible;
        set => base.Visible = value;
    }

    /// <summary>The first clear-rectangle marker on the connector's object or its active descendants.</summary>
    public virtual BlendPopupRect? PopupBlend => connector?.SceneObject.GetComponentInChildren<BlendPopupRect>();

    /// <summary>The rectangle of the connector's direct child named "Popup", or null.</summary>
    public virtual RectTransform? AnimatedPopupRect
    {
        get
        {
            if (connector is null) return null;
            Transform root = connector.Transform;
            for (int i = 0; i < root.ChildCount; i++)
                if (root.GetChild(i).SceneObject.Name == "Popup") return root.GetChild(i) as RectTransform;
            return null;
        }
    }

    public abstract void Update();

    protected abstract void OnFreeze();

    protected abstract void OnUnfreeze();

    protected abstract void OnFinish();

    public virtual void AddCloseAnimationListener()
    {
        if (!HasAnimation)
        {
            isOpenAnimationFinished = true;
            return;
        }
        if (HasCloseAnimation && AnimationEventWrapper is { } wrapper) wrapper.onEvent += FinishAfterAnimation;
        if (Animator!.GetBehaviour<OnStateExitEventBehaviour>() is { } relay)
        {
            relay.onStateExitEvent += FinishOpenAnimation;
        }
        else
        {
            // Nothing would ever end the opening: count it as open rather than leave the blend chasing it.
            Log.Warning($"The animator of {view?.Name} has no {nameof(OnStateExitEventBehaviour)}; {GetType().Name} counts as open at once");
            isOpenAnimationFinished = true;
        }
    }

    /// <summary>The first state exit ends the opening one frame later.</summary>
    protected virtual void FinishOpenAnimation(int stateHash)
    {
        if (Animator?.GetBehaviour<OnStateExitEventBehaviour>() is { } relay) relay.onStateExitEvent -= FinishOpenAnimation;
        Behaviour? host = connector as Behaviour ?? Animator;
        if (host is null || !EngineObject.IsPresent(host) || !host.IsActiveAndEnabled)
        {
            isOpenAnimationFinished = true;
            return;
        }
        host.StartRoutine(OpenOneFrameLater());
    }

    private IEnumerator OpenOneFrameLater()
    {
        yield return null;
        isOpenAnimationFinished = true;
    }

    public virtual void Freeze()
    {
        if (HasCloseAnimation && AnimationEventWrapper is not null) Animator!.Enabled = false;
        OnFreeze();
    }

    public virtual void Unfreeze() => OnUnfreeze();

    public void SetSilentClose() => silentClose = true;

    public virtual void Finish()
    {
        if (!silentClose && HasCloseAnimation && AnimationEventWrapper is not null)
        {
            Animator animator = Animator!;
            animator.Enabled = true;
            animator.SetBool("InstantOpen", true);
            animator.SetTrigger("Close");
            return;
        }
        OnFinish();
        Dispose();
    }

    /// <summary>The closing clip's event: the window is done.</summary>
    protected virtual void FinishAfterAnimation()
    {
        if (disposed) return;
        OnFinish();
        Dispose();
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (AnimationEventWrapper is { } wrapper) wrapper.onEvent -= FinishAfterAnimation;
        base.Dispose();
    }

    public virtual void SetZ(float z)
    {
        if (view is null) return;
        Vector3 local = view.Transform.LocalPosition;
        view.Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }

    /// <summary>
    /// How deep the view reaches: the lowest world z among it and its active descendants, measured
    /// along its own z. A detached view logs "Window {0} not attached." and counts as 0.
    /// </summary>
    public virtual float GetThickness()
    {
        if (view is null) return 0f;
        if (view.Transform.Parent is null)
        {
            Log.Error(string.Format("Window {0} not attached.", view.Name));
            return 0f;
        }
        float lowest = LowestZ(view.Transform, view.Transform.Position.Z);
        return MathF.Abs(view.Transform.InverseTransformPoint(new Vector3(0f, 0f, lowest)).Z);
    }

    private static float LowestZ(Transform node, float lowest)
    {
        lowest = MathF.Min(lowest, node.Position.Z);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Transform child = node.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy) lowest = LowestZ(child, lowest);
        }
        return lowest;
    }
}
