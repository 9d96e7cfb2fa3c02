/*
 * Loads the start objects, the managers and the courses through LevelManager in a headless host,
 * and checks that what arrives fits together as a playable hole. The constructor loads "Start" and
 * fills a private download cache, which the later course loads rely on. Open then loads the
 * managers, loads the course and announces it, in that order, and LeaveAll unloads everything
 * again. A test that opens several courses must call LeaveAll between them. Other tests check the
 * buff templates against the model and the repeatability of the random draw.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Our own start objects, "Managers" and the three courses, loaded from content/ the way a match loads them.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseContentTests : IDisposable
{
    /// <summary>
    /// Handed to the spawn search, which is expected to answer with this radius plus a gap of 0.01
    /// above the green.
    /// </summary>
    private const float BallRadius = 0.1f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the unique name gives each case a cache of
    /// its own that Dispose can delete whole.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "golf-content-levels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new(new SceneFileSource());
    private readonly LevelManager manager;

    public CourseContentTests()
    {
        // The host already exists here, because field initialisers run before the constructor's
        // body. Being done does not mean having succeeded, so the status is checked separately,
        // and LevelManager.Instance is read only once the scene is in.
        var start = SceneManager.LoadSceneAsync("Start");
        Assert.True(host.RunUntil(() => start.IsDone, 20));
        Assert.Equal(OperationStatus.Succeeded, start.Status);
        manager = LevelManager.Instance!;
        // The downloadable course as a finished download: in the cache, no server needed.
        Directory.CreateDirectory(Path.Combine(cache, "levels"));
        File.Copy(ContentFolder.Resolve("levels/Course03.json"), Path.Combine(cache, "levels", "Course03.json"));
        manager.downloads = new LevelDownloads("", cache);
    }

    public void Dispose()
    {
        // The host goes first, so that nothing is still running on the cache when its folder is
        // deleted.
        host.Dispose();
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>
    /// The mode says how a course is expected to be found; only Course03 comes by way of the
    /// download cache, the others must be in the build's list.
    /// </summary>
    public static TheoryData<string, LevelManager.LevelLoadMode> Courses => new()
    {
        { "Course01", LevelManager.LevelLoadMode.BuiltIn },
        { "Course02", LevelManager.LevelLoadMode.BuiltIn },
        { "Course03", LevelManager.LevelLoadMode.Addressable },
        { "Course04", LevelManager.LevelLoadMode.BuiltIn },
        { "Course05", LevelManager.LevelLoadMode.BuiltIn },
        { "Course06", LevelManager.LevelLoadMode.BuiltIn },
    };

    private Level Open(string course)
    {
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        // Waiting for failure as well as success ends the wait early, and the next assertion then
        // reports the loader's own error instead of a timeout.
        Assert.True(host.RunUntil(() => managers.IsLoaded || managers.HasFailed, 50), "Managers did not load");
        Assert.True(managers.IsLoaded, managers.Error);
        var level = manager.LoadLevelFromWhatever(course);
        Assert.True(host.RunUntil(() => level.IsLoaded || level.HasFailed, 200), $"{course} did not load");
        Assert.True(level.IsLoaded, level.Error);
        // The test has to announce the loaded level itself, and it does so before reading
        // CurrentLevel.
        manager.OnLevelLoaded();
        return LevelManager.CurrentLevel!;
    }

    private void LeaveAll()
    {
        manager.UnloadCurrentLevel();
        // Unloading takes frames, so this waits until the manager lists no level at all; the next
        // Open then starts from fresh scenes.
        Assert.True(host.RunUntil(() => manager.loadedLevels.Count == 0, 20));
    }

    [Fact]
    public void The_start_objects_persist_and_the_built_in_list_names_the_shipped_courses_only()
    {
        Assert.Equal(SceneManager.SurvivorSceneName, manager.SceneObject.Scene.Name);
        Assert.NotNull(SceneManager.FindObjectOfType<ChangeAddressablePort>());
        Assert.True(manager.IsLevelInBuild("Course01"));
        Assert.True(manager.IsLevelInBuild("Course02"));
        Assert.True(manager.IsLevelInBuild("Course04"));
        Assert.True(manager.IsLevelInBuild("Course05"));
        Assert.True(manager.IsLevelInBuild("Course06"));
        Assert.False(manager.IsLevelInBuild("Course03"));
        // Each name in the built-in list must have a scene in the file source, or the course would
        // be offered but could not be loaded.
        Assert.All(SceneFileSource.BuiltInScenes.builtInScenes, name => Assert.True(new SceneFileSource().Contains(name), name));
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Each_course_is_a_playable_hole(string course, LevelManager.LevelLoadMode mode)
    {
        Assert.Equal(mode == LevelManager.LevelLoadMode.BuiltIn, manager.IsLevelInBuild(course));
        Level level = Open(course);
        Assert.Equal(course, level.SceneName);
        // The course, not the managers' scene, must be the active one, and the main camera must
        // belong to it.
        Assert.Equal(course, SceneManager.ActiveScene!.Name);
        Assert.NotNull(CollisionLayerManager.Instance);
        Assert.NotNull(LevelOfDetailManager.Instance);
        Assert.Equal(course, Camera.Main!.SceneObject.Scene.Name);
        // The bot's cloud covers the course from tee to cup.
        PointCloud cloud = level.GetComponentInChildren<PointCloud>()!;
        Assert.True(cloud.Accepts(new PointData { location = level.StartLocation!.Transform.Position }));
        Assert.True(cloud.Accepts(new PointData { location = level.GetHole()!.Transform.Position }));

        // The ball rests on the green under the start marker.
        StartLocation start = level.StartLocation!;
        Vector3 spawn = start.FindRestingSpawnLocation(BallRadius);
        // The radius of 0.1 plus the 0.01 gap gives 0.11, with the green's surface at height 0.
        // The sideways position must stay that of the marker.
        Assert.Equal(BallRadius + 0.01f, spawn.Y, 3);
        Assert.Equal(start.Transform.Position.X, spawn.X, 4);

        // The green: a plain mesh with its cup cut at start, solid at its surface, open over the cup
        // down to the cup's bottom.
        var green = level.GetComponentInChildren<GreenMesh>()!;
        CutHole cutter = level.GetComponentInChildren<CutHole>()!;
        Assert.Same(green.SceneObject, cutter.target);
        Assert.NotNull(cutter.newMesh);
        // Cutting rebuilds the mesh, so the second texture coordinates and the colours must still
        // have one entry per vertex.
        Assert.Equal(cutter.newMesh.VertexCount, cutter.newMesh.Uv2.Length);
        Assert.Equal(cutter.newMesh.VertexCount, cutter.newMesh.Colors.Length);
        Vector3 cup = cutter.Transform.Position;
        // Cast from 1 above the cup straight down. Triggers are ignored so that the hole's sphere
        // cannot stop the ray, which has to pass the surface and land at the cup's depth.
        Assert.True(Physics.Raycast(cup + Vector3.UnitY, -Vector3.UnitY, out RaycastHit intoCup, 5f, CollisionLayerManager.GetMask(0), QueryTriggerInteraction.Ignore));
        Assert.Equal(cup.Y - cutter.height, intoCup.Point.Y, 3);
        Assert.Equal(EGearType.Putter, intoCup.Collider.GetComponent<Terrain>()!.terrainParams!.clubType);
        // The same cast 0.05 outside the rim must stop at the surface, which shows that the
        // opening is no wider than the cup on this side.
        Assert.True(Physics.Raycast(cup + new Vector3(0, 1, -(cutter.radius + 0.05f)), -Vector3.UnitY, out RaycastHit nearCup, 5f, CollisionLayerManager.GetMask(0)));
        Assert.Equal(cup.Y, nearCup.Point.Y, 3);
        Assert.True(level.SceneObject.Transform.Find("Green/Hole")!.SceneObject.GetComponent<SphereCollider>()!.IsTrigger);

        // Every surface knows what it is; the green is putted on.
        var terrains = new List<Terrain>();
        level.SceneObject.GetComponentsInChildren(terrains);
        Assert.All(terrains, t => Assert.NotNull(t.terrainParams));
        Assert.Equal(EGearType.Putter, green.GetComponent<Terrain>()!.terrainParams!.clubType);
        Assert.Equal(1f, green.GetComponent<EnvironmentAffector>()!.restitutionScale);
        Assert.NotNull(GlobalEvents.Instance);
        Assert.Contains(terrains, t => t.terrainParams!.clubType is EGearType.Rough or EGearType.SandWedge);

        // Walls stop a ball rolling off the side.
        Assert.True(Physics.Raycast(new Vector3(0, 0.15f, 0), Vector3.UnitX, out RaycastHit wall, 20f));
        Assert.Equal("Wall Right", wall.Collider.SceneObject.Name);

        // A trigger under everything catches a ball that leaves the course.
        var killzone = level.SceneObject.Transform.Find("Killzone")!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(killzone.IsTrigger);
        Assert.NotEqual(0, killzone.SceneObject.Layer);
        // The trigger's top must lie more than 0.5 below height 0, so a ball resting on the green
        // is clear of it.
        Assert.True(killzone.Bounds.Max.Y < -0.5f);

        Assert.True(level.RobotPath.IsValid);
        Assert.True(level.RobotPath.splines[0].totalLength > 5f);

        var ids = new List<PersistentId>();
        // Inactive objects are included, since two objects sharing an id would clash even while
        // one of them is switched off.
        level.SceneObject.GetComponentsInChildren(ids, includeInactive: true);
        var obstacles = new List<RandomObstacle>();
        level.SceneObject.GetComponentsInChildren(obstacles);
        Assert.NotEmpty(obstacles);
        Assert.All(obstacles, o => Assert.NotEqual(Guid.Empty, PersistentId.GetId(o.SceneObject)));
        Assert.Equal(ids.Count, ids.Select(i => i.id).Distinct().Count());
        LeaveAll();
    }

    [Fact]
    public void Every_buff_a_shipped_ball_level_grants_has_a_template_with_an_icon_in_the_managers()
    {
        // A granted buff without a template becomes a blank, dead button in every duel's panel.
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Assert.True(host.RunUntil(() => managers.IsLoaded || managers.HasFailed, 50), "Managers did not load");
        Assert.True(managers.IsLoaded, managers.Error);
        // The atlas comes with the managers, so no course needs to be loaded for this test.
        ConsumablesAtlas atlas = SceneManager.FindObjectOfType<ConsumablesAtlas>()!;
        Model model = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));

        var missing = new List<string>();
        foreach (BallLevelModel level in model.ballLevels!.Values)
            foreach ((string buff, int count) in ConsumablesAtlas.BallBuffs(level))
                if (count > 0 && atlas.GetConsumableById(buff)?.Prototype.GetComponent<BaseConsumable>()?.icon is null)
                    missing.Add($"ball level {level.id} grants {count} {buff}");
        Assert.Empty(missing);
        LeaveAll();
    }

    [Fact]
    public void The_same_seed_sets_up_the_course_with_the_random_set_alike_on_two_fresh_loads()
    {
        (string[] removed, string[] shown) Draw(int seed)
        {
            Level level = Open("Course02");
            CourseRandomness.Apply(new PlumeRandom(seed));
            var obstacles = new List<RandomObstacle>();
            // Obstacles removed by the draw are inactive, so leaving out inactive ones would
            // always give an empty list.
            level.SceneObject.GetComponentsInChildren(obstacles, includeInactive: true);
            var sets = new List<RandomSet>();
            level.SceneObject.GetComponentsInChildren(sets);
            Assert.Equal(3, sets.Count);
            var result = (
                obstacles.Where(o => !o.SceneObject.ActiveSelf).Select(o => o.SceneObject.Name).ToArray(),
                sets.Where(s => s.items[0].ActiveSelf).Select(s => s.items[0].Name).ToArray());
            Assert.Single(result.Item2);
            LeaveAll();
            return result;
        }

        var first = Draw(2024);
        var again = Draw(2024);
        // Arrays are compared item by item, so the names must also come in the same order after
        // the reload.
        Assert.Equal(first.removed, again.removed);
        Assert.Equal(first.shown, again.shown);
        // Guards against a draw that ignores its seed, which would pass the comparison above:
        // seeds 0 to 11 must between them show at least two different sets.
        var picks = Enumerable.Range(0, 12).Select(seed => Draw(seed).shown[0]).ToHashSet();
        Assert.True(picks.Count > 1, "every seed picked the same set");
    }
}
