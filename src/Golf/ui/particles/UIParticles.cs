using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Shows the particle system on its object inside the UI canvas: while enabled, a child object
/// "Injected Particles" carries a canvas particle graphic bound to the system. For a system that
/// scales with its own transform only, the graphic's scale matrix undoes the scale of the canvas's
/// root, and follows it when it changes, so the particles keep their size whatever the screen.
/// </summary>
public class UIParticles : Behaviour
{
    public const string InstanceName = "Injected Particles";

    public SceneObject? instance;
    public UIParticleGraphic? particleSystem;
    public Transform? root;
    public Vector3 cachedScale = Vector3.One;
    public ParticleScalingMode scalingMode;

    private ParticleSystem? System => GetComponent<ParticleSystem>();

    protected override void OnEnable()
    {
        Create();
        if (particleSystem is not null) particleSystem.Enabled = true;
    }

    protected override void Start()
    {
        if (instance is null) return;
        root = FindRoot();
        cachedScale = root?.LocalScale ?? Vector3.One;
        instance.Transform.LocalRotation = Quaternion.Inverse(Transform.LocalRotation);
        // The scale taken again must reach the matrix too, or a root rescaled before the first
        // frame would leave the particles sized for its old scale until it changes once more.
        if (scalingMode == ParticleScalingMode.Local && particleSystem is not null) particleSystem.ScaleMatrix = InverseScale(cachedScale);
    }

    public void Create()
    {
        ParticleSystem? system = System;
        if (system is not null) scalingMode = system.scalingMode;
        root = FindRoot();
        if (instance is null)
        {
            instance = new SceneObject(InstanceName);
            instance.Transform.SetParent(Transform, worldPositionStays: false);
            instance.Transform.LocalRotation = Quaternion.Inverse(Transform.LocalRotation);
            cachedScale = root?.LocalScale ?? Vector3.One;
        }
        else
        {
            Log.Error("Cannot create particle game object instance because it's already created");
        }
        if (particleSystem is not null)
        {
            Log.Error("UI particle system is already referenced");
            return;
        }
        particleSystem = instance.AddComponent<UIParticleGraphic>();
        if (scalingMode == ParticleScalingMode.Local) particleSystem.ScaleMatrix = InverseScale(cachedScale);
        particleSystem.Initialize(system);
        particleSystem.RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        if (scalingMode != ParticleScalingMode.Local) return;
        root ??= FindRoot();
        if (root is null || root.LocalScale == cachedScale) return;
        cachedScale = root.LocalScale;
        if (particleSystem is not null) particleSystem.ScaleMatrix = InverseScale(cachedScale);
    }

    protected override void OnDisable()
    {
        if (particleSystem is not null)
        {
            particleSystem.Enabled = false;
            particleSystem.Initialize(null);
        }
        else
        {
            Log.Error("Particle system is null");
        }
        if (instance is not null) Destroy(instance);
        else Log.Error("Cannot destroy instance because it's already null");
        instance = null;
        particleSystem = null;
        if (System is { } system) system.scalingMode = scalingMode;
    }

    /// <summary>The topmost object above the nearest UI rectangle (this object's included).</summary>
    private Transform? FindRoot() => SceneObject.GetComponentInParent<RectTransform>(includeInactive: true)?.Root;

    private static Matrix4x4 InverseScale(Vector3 scale) =>
        Matrix4x4.CreateScale(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));

    private static float Inverse(float v) => v != 0f ? 1f / v : 0f;
}
