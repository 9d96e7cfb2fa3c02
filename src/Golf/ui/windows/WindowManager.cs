using Golf.Platform;

namespace Golf;

/// <summary>
/// The one stack of screens and popups (index 0 the bottom, the last the top). Pushing a full-screen
/// window hides everything down to and including the next full-screen one; the blend sits under the
/// topmost popup that wants it; covered windows are frozen; a popped window is finished and the one
/// below unfrozen. Windows are matched by their exact class. The main loop calls
/// <see cref="Update"/> every frame and <see cref="LateUpdate"/> after the frame's updates. Main
/// thread only.
/// </summary>
public sealed class WindowManager : Singleton<WindowManager>
{
    public readonly List<IWindowStackElement> stateStack = new();

    /// <summary>The dimming overlay; null until <see cref="Init"/>, and every blend step is skipped until then.</summary>
    public IBlend? blend;

    /// <summary>The element the blend was last placed under (for its depth); kept after that element leaves.</summary>
    public IWindowStackElement? blendPopup;

    // The stack as the frame's update began: windows pushed or popped by updates wait for the next frame.
    private readonly List<IWindowStackElement> updateCopy = new();

    public void Init(IBlend newBlend) => blend = newBlend;

    /// <summary>Empties the stack without freezing or finishing anything.</summary>
    public void Clear() => stateStack.Clear();

    /// <summary>The top element; null (logged) on an empty stack.</summary>
    public IWindowStackElement? Peek()
    {
        if (stateStack.Count > 0) return stateStack[^1];
        Log.Error("Peek: the window stack is empty");
        return null;
    }

    /// <summary>The same as <see cref="Peek"/>.</summary>
    public IWindowStackElement? Current => Peek();

    public void SetBlendActivePop(bool active) => blend?.SetActivePop(active);

    /// <summary>Creates a T and puts it on top.</summary>
    public T Push<T>() where T : IWindowStackElement, new()
    {
        var element = new T();
        element.AddCloseAnimationListener();
        if (stateStack.Count > 0)
        {
            IWindowStackElement below = stateStack[^1];
            if (element.IsFullScreen)
            {
                for (int i = stateStack.Count - 1; i >= 0; i--)
                {
                    stateStack[i].Visible = false;
                    if (stateStack[i].IsFullScreen) break;
                }
                blend?.Set(false);
            }
            else if (element.HasBlend && blend is not null)
            {
                if (!below.IsFullScreen && below.HasBlend) blend.SetSortLayer();
                blend.Set(true);
                blend.SetPopupRect(element.PopupBlend, element.AnimatedPopupRect, element.FullScreenBlend);
                blendPopup = element;
            }
            below.Freeze();
        }
        stateStack.Add(element);
        AlignStackZ();
        Log.Info("<color=orange>" + element.GetType().Name + "</color>");
        return element;
    }

    /// <summary>Finishes and removes the top element; on an empty stack only logs.</summary>
    public void Pop()
    {
        if (stateStack.Count == 0)
        {
            Log.Error("Pop: the window stack is empty");
            return;
        }
        IWindowStackElement top = stateStack[^1];
        top.Freeze();
        top.Finish();
        Log.Info("<color=#C07D00>" + top.GetType().Name + "</color>");
        stateStack.RemoveAt(stateStack.Count - 1);
        if (AfterRemoval(top)) Log.Info("<color=orange>" + stateStack[^1].GetType().Name + "</color>");
    }

    /// <summary>Pops only when the top element is a T.</summary>
    public void Pop<T>() where T : IWindowStackElement
    {
        if (IsCurrentWindow<T>()) Pop();
    }

    /// <summary>Pops while the top is not a T and returns the top as T; with no T on the stack it empties it and gives null (logged).</summary>
    public T? PopUntil<T>() where T : class, IWindowStackElement
    {
        while (stateStack.Count > 0 && stateStack[^1].GetType() != typeof(T)) Pop();
        if (stateStack.Count > 0) return (T)stateStack[^1];
        Log.Error("PopUntil: no " + typeof(T).Name + " on the window stack");
        return null;
    }

    /// <summary>Removes the highest T wherever it stands; nothing when there is none.</summary>
    public void CloseLastOf<T>() where T : IWindowStackElement
    {
        for (int i = stateStack.Count - 1; i >= 0; i--)
        {
            IWindowStackElement element = stateStack[i];
            if (element.GetType() != typeof(T)) continue;
            if (i == stateStack.Count - 1)
            {
                Pop();
                return;
            }
            element.Freeze();
            element.Finish();
            stateStack.RemoveAt(i);
            AfterRemoval(element);
            return;
        }
    }

    /// <summary>The lowest T on the stack, or null.</summary>
    public T? GetWindow<T>() where T : class, IWindowStackElement
    {
        foreach (IWindowStackElement element in stateStack)
            if (element.GetType() == typeof(T)) return (T)element;
        return null;
    }

    public bool Contains<T>() where T : IWindowStackElement
    {
        foreach (IWindowStackElement element in stateStack)
            if (element.GetType() == typeof(T)) return true;
        return false;
    }

    public bool IsCurrentWindow<T>() where T : IWindowStackElement =>
        stateStack.Count > 0 && stateStack[^1].GetType() == typeof(T);

    /// <summary>Updates the top element and every element that asks to be updated while covered, bottom first.</summary>
    public void Update()
    {
        if (stateStack.Count == 0)
        {
            Log.Warning("State stack is empty!");
            return;
        }
        IWindowStackElement top = stateStack[^1];
        updateCopy.Clear();
        updateCopy.AddRange(stateStack);
        try
        {
            foreach (IWindowStackElement element in updateCopy)
                if (ReferenceEquals(element, top) || element.UpdateWhenFrozen) element.Update();
        }
        finally
        {
            updateCopy.Clear();
        }
    }

    /// <summary>While the top popup scales in, the blend's clear rectangle follows it.</summary>
    public void LateUpdate()
    {
        if (stateStack.Count == 0 || blend is null) return;
        IWindowStackElement top = stateStack[^1];
        if (!top.IsOpenAnimationFinished && !top.FullScreenBlend && top.HasBlend)
            blend.SetPopupRect(top.PopupBlend, top.AnimatedPopupRect, false);
    }

    /// <summary>Unfreezes the new top and mends visibility and the blend after removed left; false when the stack is now empty.</summary>
    private bool AfterRemoval(IWindowStackElement removed)
    {
        bool wasFullScreen = removed.IsFullScreen;
        bool hadBlend = removed.HasBlend;
        if (stateStack.Count == 0) return false;
        IWindowStackElement top = stateStack[^1];
        top.Unfreeze();
        if (wasFullScreen)
        {
            top.Visible = true;
            if (top.HasBlend) PlaceBlendUnder(top);
            for (int i = stateStack.Count - 1; i > 0 && !stateStack[i].IsFullScreen; i--) stateStack[i - 1].Visible = true;
        }
        else if (hadBlend && blend is not null)
        {
            SetBlendActivePop(true);
            bool placed = false;
            for (int i = stateStack.Count - 1; i >= 0 && !placed; i--)
            {
                if (!stateStack[i].HasBlend) continue;
                PlaceBlendUnder(stateStack[i]);
                placed = true;
            }
            if (!placed) blend.Set(false);
        }
        AlignStackZ();
        return true;
    }

    private void PlaceBlendUnder(IWindowStackElement element)
    {
        if (blend is null) return;
        blend.SetSortLayer();
        blend.Set(true);
        blend.SetPopupRect(element.PopupBlend, element.AnimatedPopupRect, element.FullScreenBlend);
        blendPopup = element;
    }

    /// <summary>Depths from 5 upward, each element thickness − 5 beyond the last; the blend 2.5 below its popup.</summary>
    private void AlignStackZ()
    {
        float z = 5f;
        foreach (IWindowStackElement element in stateStack)
        {
            if (ReferenceEquals(element, blendPopup)) blend?.SetZ(z - 2.5f);
            element.SetZ(z);
            z -= element.GetThickness() - 5f;
        }
    }
}
