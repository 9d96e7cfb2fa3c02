using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Puts a copy of a template under its object when it starts, and a fresh copy (the old one
/// destroyed) whenever <see cref="injectTemplate"/> was changed before the copy is next asked for.
/// With <see cref="stretchAnchors"/> the copy fills its parent.
/// </summary>
public sealed class InjectBlueprint : Behaviour
{
    public Template? injectTemplate;
    public bool stretchAnchors;

#pragma warning disable IDE1006 // the names these fields are known by
    public Template? m_injectedTemplate;
    public SceneObject? m_injectedInstance;
#pragma warning restore IDE1006

    /// <summary>The current copy, made anew first when the template changed.</summary>
    public SceneObject? InjectedInstance
    {
        get
        {
            RefreshInjected();
            return m_injectedInstance;
        }
    }

    public T? GetComponentFromInstance<T>() where T : class => InjectedInstance?.GetComponent<T>();

    protected override void Start() => RefreshInjected();

    protected override void OnDestroy() => InjectedDestroy();

    public void RefreshInjected()
    {
        if (ReferenceEquals(m_injectedTemplate, injectTemplate)) return;
        InjectedDestroy();
        InjectedCreate();
    }

    private void InjectedCreate()
    {
        if (injectTemplate is null) return;
        m_injectedTemplate = injectTemplate;
        m_injectedInstance = injectTemplate.Instantiate(Transform);
        if (stretchAnchors && m_injectedInstance.Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        }
    }

    private void InjectedDestroy()
    {
        if (m_injectedInstance is not null && IsPresent(m_injectedInstance)) Destroy(m_injectedInstance);
        m_injectedInstance = null;
        m_injectedTemplate = null;
    }
}
