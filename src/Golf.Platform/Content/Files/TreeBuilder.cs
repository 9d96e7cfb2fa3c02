using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Turns a <see cref="TreePlan"/> into scene objects. All objects and components are made first,
/// then every field is set, so references resolve to the build's own objects, and nothing wakes
/// before that: a scene is built while it is still loading, a template copy under a root that stays
/// inactive until the copy is complete.
/// </summary>
internal static class TreeBuilder
{
    /// <summary>Builds roots [first, first + count) of a scene file into a scene that is loading.</summary>
    public static void BuildRoots(TreePlan plan, BuildContext context, Scene scene, int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            ObjectPlan root = plan.Roots[i];
            var obj = new SceneObject(root.Name, scene);
            Fill(plan, context, root, obj);
        }
    }

    /// <summary>Sets the fields of every component once all roots of the plan are built.</summary>
    public static void SetFields(TreePlan plan, BuildContext context)
    {
        foreach (ObjectPlan root in plan.Roots) SetFields(plan, context, root);
    }

    /// <summary>Builds a copy of a template's tree; it wakes when it is complete.</summary>
    public static SceneObject Instantiate(TreePlan plan, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        ObjectPlan rootPlan = plan.Roots[0];
        var context = new BuildContext(plan.ObjectCount, plan.ComponentCount);
        SceneObject root = SceneObject.CreateInactive(rootPlan.Name, parent);
        try
        {
            Fill(plan, context, rootPlan, root, activate: false);
            SetFields(plan, context, rootPlan);
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        catch
        {
            Discard(root);
            throw;
        }
        root.SetActive(rootPlan.Active);
        return root;
    }

    /// <summary>Removes a tree that never woke, at once and without callbacks.</summary>
    public static void Discard(SceneObject root)
    {
        if (EngineObject.IsPresent(root)) root.DestroyNow();
    }

    private static void Fill(TreePlan plan, BuildContext context, ObjectPlan objectPlan, SceneObject obj, bool activate = true)
    {
        context.Objects[objectPlan.Index] = obj;
        if (activate) obj.SetActive(objectPlan.Active);
        if (objectPlan.Layer is { } layer) obj.Layer = layer;
        if (objectPlan.Tag is { } tag) obj.Tag = tag;
        Transform transform = obj.Transform;
        transform.LocalPosition = objectPlan.Position;
        transform.LocalRotation = objectPlan.Rotation;
        transform.LocalScale = objectPlan.Scale;

        foreach (ComponentPlan componentPlan in objectPlan.Components)
        {
            Component component;
            try
            {
                component = obj.AddComponent(componentPlan.Type);
            }
            catch (Exception e) when (e is not ContentLoadException)
            {
                Exception cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                throw new ContentLoadException(plan.File, objectPlan.Path,
                    $"component {componentPlan.Type.Name} could not be made: {cause.Message}", cause);
            }
            if (componentPlan.Enabled is { } enabled) ((Behaviour)component).Enabled = enabled;
            context.Components[componentPlan.Index] = component;
        }

        foreach (ObjectPlan childPlan in objectPlan.Children)
            Fill(plan, context, childPlan, new SceneObject(childPlan.Name, obj.Transform));
    }

    private static void SetFields(TreePlan plan, BuildContext context, ObjectPlan objectPlan)
    {
        foreach (ComponentPlan componentPlan in objectPlan.Components)
        {
            Component component = context.Components[componentPlan.Index];
            foreach (FieldValue field in componentPlan.Fields)
            {
                try
                {
                    field.SetOn(component, field.Value.Make(context));
                }
                catch (Exception e) when (e is not ContentLoadException)
                {
                    throw new ContentLoadException(plan.File, objectPlan.Path,
                        $"component {componentPlan.Type.Name}, field '{field.Name}' could not be set: {e.Message}", e);
                }
            }
        }
        foreach (ObjectPlan child in objectPlan.Children) SetFields(plan, context, child);
    }
}
