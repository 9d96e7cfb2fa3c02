/*
 * Loads a headless course of obstacles and set pickers, applies the seeded draw to it and compares
 * the names of what was removed and shown. The tests go through DrawOnFreshCourse, which builds a
 * new host and scene on every call, so no draw sees the state an earlier one left. Two tests
 * compare whole courses with one another, and the third replays the draw by hand from the same
 * seed. The number of draws comes back through a static field that the next call overwrites, so it
 * has to be read straight after the call it belongs to.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The per-match draw over a course loaded fresh each time: the same seed gives the same course
/// whatever order the scene lists its objects in.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseRandomnessTests
{
    /// <summary>
    /// From i = 7 the product passes int.MaxValue and wraps, but the cast to uint brings back the
    /// unsigned value, so the first groups still rise with i and id order is index order.
    /// </summary>
    private static readonly Guid[] ObstacleIds = Enumerable.Range(1, 12).Select(i => new Guid($"{(uint)(i * 0x1357_9bdf):x8}-0000-4000-8000-{i:x12}")).ToArray();
    /// <summary>
    /// The first id sorts before every obstacle id and the second after them, so drawing both kinds
    /// in one merged id order would not match the replay by hand.
    /// </summary>
    private static readonly Guid[] PickerIds = [new("00000000-0000-4000-8000-00000000aaaa"), new("f0000000-0000-4000-8000-00000000bbbb")];

    /// <summary>The course, its objects in the given order; returns what the draw removed and picked.</summary>
    private static (string[] removed, string[] shown) DrawOnFreshCourse(int seed, IEnumerable<int> order, bool withUnnamed = false)
    {
        using var host = new HeadlessHost(new CodeSceneSource().Add("Course", scene =>
        {
            foreach (int i in order)
            {
                if (i < ObstacleIds.Length)
                {
                    var obstacle = new SceneObject("Obstacle" + i, scene);
                    obstacle.AddComponent<PersistentId>().id = ObstacleIds[i];
                    // Indexes 0 and 10 get probability 0, 1 and 11 get 10, and 9 gets the highest,
                    // 90.
                    obstacle.AddComponent<RandomObstacle>().probability = 10f * (i % 10);
                }
                else
                {
                    int p = i - ObstacleIds.Length;
                    var picker = new SceneObject("Picker" + p, scene);
                    picker.AddComponent<PersistentId>().id = PickerIds[p];
                    for (int s = 0; s < 3; s++)
                    {
                        var set = picker.AddComponent<RandomSet>();
                        set.weight = s + 1;
                        set.items.Add(new SceneObject($"Picker{p}Set{s}", picker.Transform));
                    }
                    picker.AddComponent<RandomSetPicker>();
                }
            }
            if (withUnnamed) new SceneObject("Unnamed", scene).AddComponent<RandomObstacle>().probability = 100f;
        }));
        var load = SceneManager.LoadSceneAsync("Course", LoadSceneMode.Additive);
        Assert.True(host.RunUntil(() => load.IsDone, 10));
        draws = CourseRandomness.Apply(new PlumeRandom(seed));
        var removed = new List<RandomObstacle>();
        // Removed obstacles are inactive, so a search of active objects alone would miss the very
        // ones wanted.
        SceneManager.FindObjectsOfType(removed, includeInactive: true);
        var shown = new List<RandomSet>();
        SceneManager.FindObjectsOfType(shown, includeInactive: true);
        return (
            removed.Where(o => !o.SceneObject.ActiveSelf).Select(o => o.SceneObject.Name).Order().ToArray(),
            shown.Where(s => s.items[0].ActiveSelf).Select(s => s.items[0].Name).Order().ToArray());
    }

    // The draws the last course took, which a rejoin's staying client repeats.
    private static int draws;

    private static IEnumerable<int> All => Enumerable.Range(0, ObstacleIds.Length + PickerIds.Length);

    [Fact]
    public void The_same_seed_builds_the_same_course_whatever_order_the_objects_are_listed_in()
    {
        var first = DrawOnFreshCourse(1234, All);
        var reversed = DrawOnFreshCourse(1234, All.Reverse());
        // 7919 % 13 is 2, so the key is 2i % 13 and the order runs 0, 13, 7, 1, 8, 2 and so on,
        // with the pickers 12 and 13 in among the obstacles.
        var shuffled = DrawOnFreshCourse(1234, All.OrderBy(i => (i * 7919) % 13));
        foreach (var other in new[] { reversed, shuffled })
        {
            Assert.Equal(first.removed, other.removed);
            Assert.Equal(first.shown, other.shown);
        }
        Assert.Equal(2, first.shown.Length); // one set of each picker
        Assert.Contains("Obstacle9", first.removed); // probability 90 nearly always goes
        Assert.DoesNotContain("Obstacle0", first.removed); // probability 0 never does
        Assert.DoesNotContain("Obstacle10", first.removed);
    }

    [Fact]
    public void Different_seeds_give_different_courses()
    {
        var draws = Enumerable.Range(0, 8).Select(seed => DrawOnFreshCourse(seed, All)).Select(d => string.Join(",", d.removed.Concat(d.shown))).ToHashSet();
        Assert.True(draws.Count > 4);
    }

    [Fact]
    public void Every_obstacle_draws_once_in_id_order_and_obstacles_without_an_id_draw_nothing()
    {
        var (removed, shown) = DrawOnFreshCourse(99, All, withUnnamed: true);
        Assert.DoesNotContain("Unnamed", removed);

        // The same draws by hand: obstacles in id order, then pickers in id order.
        var random = new PlumeRandom(99);
        var expectedRemoved = new List<string>();
        // A value is drawn even where the probability is 0, which keeps the later draws in step
        // with the course's.
        foreach (var (id, i) in ObstacleIds.Select((id, i) => (id, i)).OrderBy(p => p.id))
            if (random.NextFloat() <= 10f * (i % 10) / 100f) expectedRemoved.Add("Obstacle" + i);
        var expectedShown = new List<string>();
        foreach (var (id, p) in PickerIds.Select((id, p) => (id, p)).OrderBy(x => x.id))
        {
            // The weights 1, 2 and 3 add up to 6: a draw of 0.4 gives x = 2.4, which passes the
            // first set and leaves 1.4, within the second's 2.
            float x = 6f * random.NextFloat();
            int chosen = x <= 1f ? 0 : x - 1f <= 2f ? 1 : 2;
            expectedShown.Add($"Picker{p}Set{chosen}");
        }
        Assert.Equal(expectedRemoved.Order(), removed);
        Assert.Equal(expectedShown.Order(), shown);
        // Twelve obstacles and two pickers make 14; a draw for the unnamed obstacle would make it
        // 15.
        Assert.Equal(ObstacleIds.Length + PickerIds.Length, draws);
    }
}
