using System.Collections;

namespace Golf.Platform;

/// <summary>
/// A checked scene file (see content/README.md), ready to be built into a loading scene any number
/// of times. Reading it resolves every type, field, reference and shared data object, so a file with
/// any fault fails here, before a single object exists.
/// </summary>
public sealed class SceneFile
{
    private readonly TreePlan plan;

    private SceneFile(TreePlan plan) => this.plan = plan;

    /// <summary>The file name used in error messages.</summary>
    public string File => plan.File;

    /// <summary>The number of root objects.</summary>
    public int RootCount => plan.Roots.Count;

    /// <summary>Reads a scene file from its bytes; fileName only names it in errors.</summary>
    public static SceneFile Read(string fileName, ReadOnlyMemory<byte> json)
    {
        (PlanReader.FileKind kind, TreePlan? tree, _) = PlanReader.Read(fileName, json);
        if (kind != PlanReader.FileKind.Scene)
            throw new ContentLoadException(fileName, null, "is not a scene file (it has no \"objects\")");
        return new SceneFile(tree!);
    }

    /// <summary>
    /// Builds the objects into scene, which must be loading (see <see cref="ISceneSource.Build"/>):
    /// a few roots per step, yielding the progress from startProgress to 1; every field is set in the
    /// last step, once all objects exist.
    /// </summary>
    public IEnumerator Build(Scene scene, float startProgress = 0f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var context = new BuildContext(plan.ObjectCount, plan.ComponentCount);
        const int RootsPerStep = 16;
        int count = plan.Roots.Count;
        for (int first = 0; first < count; first += RootsPerStep)
        {
            TreeBuilder.BuildRoots(plan, context, scene, first, Math.Min(RootsPerStep, count - first));
            if (first + RootsPerStep < count)
                yield return startProgress + (1f - startProgress) * (first + RootsPerStep) / count;
        }
        TreeBuilder.SetFields(plan, context);
    }
}
