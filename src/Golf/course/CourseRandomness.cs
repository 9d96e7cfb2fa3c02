using Golf.Platform;

namespace Golf;

/// <summary>
/// The per-match variation of a course, drawn from the match's seeded generator in an order both
/// clients reproduce: random obstacles, then random sets, each sorted by its object's persistent id.
/// Run once when a match starts, after the course has loaded and before the first turn.
/// </summary>
public static class CourseRandomness
{
    /// <summary>
    /// Every active <see cref="RandomObstacle"/> with a <see cref="PersistentId"/>, in ascending id
    /// order, draws once and is deactivated when the draw is at most its probability / 100; then
    /// every active <see cref="RandomSetPicker"/>, in the same order, picks with one draw. Every
    /// candidate draws exactly once whatever the outcome, so the sequence stays aligned. Returns the
    /// number of draws made.
    /// </summary>
    public static int Apply(PlumeRandom random)
    {
        int draws = 0;
        ArgumentNullException.ThrowIfNull(random);
        var obstacles = new List<RandomObstacle>();
        SceneManager.FindObjectsOfType(obstacles);
        obstacles.RemoveAll(static o => PersistentId.GetId(o.SceneObject) == Guid.Empty);
        foreach (RandomObstacle obstacle in SortedById(obstacles))
        {
            float draw = random.NextFloat();
            draws++;
            if (draw <= obstacle.probability / 100f) obstacle.SceneObject.SetActive(false);
        }

        var pickers = new List<RandomSetPicker>();
        SceneManager.FindObjectsOfType(pickers);
        foreach (RandomSetPicker picker in SortedById(pickers))
        {
            if (PersistentId.GetId(picker.SceneObject) == Guid.Empty)
                Log.Error($"Random set picker {picker.SceneObject.Name} has no persistent id; the other client may pick apart");
            picker.SetRandom(random.NextFloat());
            draws++;
        }
        return draws;
    }

    /// <summary>
    /// Ascending by the objects' ids, compared as the first 32-bit group unsigned, the two 16-bit
    /// groups, then the last eight bytes: the order of the ids' lower-case text. Equal ids keep the
    /// scene order (a stable sort).
    /// </summary>
    public static List<T> SortedById<T>(List<T> components) where T : Component =>
        components.Select(c => (component: c, id: PersistentId.GetId(c.SceneObject)))
            .OrderBy(static pair => pair.id)
            .Select(static pair => pair.component)
            .ToList();
}
