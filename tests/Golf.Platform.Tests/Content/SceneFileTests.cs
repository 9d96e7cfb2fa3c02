/*
 * Loads scenes written as JSON through the same path a running program uses, then checks the
 * objects, fields, callbacks and error messages that result. Each test writes its files into a
 * temporary content folder, starts a load, and steps a headless host until the operation is done.
 * FileProbe components record their callbacks in one static log, which has to be emptied before a
 * test can compare it. Resources and SceneFile are also called directly, where a failure is thrown
 * as ContentLoadException instead of being reported on a scene operation.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// The host and its source are built before the fixture redirects the content folder, because
    /// field initialisers run in textual order. The scenes are still found, as loading begins only
    /// after both exist.
    /// </summary>
    private readonly HeadlessHost host = new(new SceneFileSource());
    private readonly ContentFixture content = new();

    /// <summary>
    /// The log is static and outlives the test instance, while xUnit makes a new instance for each
    /// test case. Without this, callbacks from an earlier case would appear in the next one's
    /// comparison.
    /// </summary>
    public SceneFileTests() => FileProbe.Calls.Clear();

    /// <summary>
    /// Undoes the setup in reverse: the fixture restores the previous content root and deletes its
    /// folder, then the host goes.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Returns once the operation is done, which includes failing, so callers must check Status
    /// themselves. The limit of 100 frames turns a load that never finishes into a failed assertion
    /// instead of a hang.
    /// </summary>
    private SceneOperation Load(string scene, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        SceneOperation operation = SceneManager.LoadSceneAsync(scene, mode);
        Assert.True(host.RunUntil(() => operation.IsDone, maxFrames: 100));
        return operation;
    }

    /// <summary>
    /// Four cases share one scene: a parent with a child, a reference to a later object, an
    /// inactive object and a disabled component. The inactive object's probe logs nothing at all,
    /// while the disabled one logs Awake but no OnEnable, Start or Update. Each phase runs over all
    /// objects before the next phase begins, except that Awake and OnEnable come as a pair for each
    /// component.
    /// </summary>
    [Fact]
    public void A_scene_loaded_from_a_file_receives_its_callbacks_in_order()
    {
        // b is declared after a but a refers to it: fields are set before anything wakes.
        content.Scene("Course", """
            {
              "objects": [
                { "name": "A", "components": [ { "type": "FileProbe", "fields": { "label": "a", "peer": { "$ref": "b" } } } ],
                  "children": [ { "name": "A1", "components": [ { "type": "FileProbe", "fields": { "label": "a1" } } ] } ] },
                { "name": "B", "components": [ { "type": "FileProbe", "id": "b", "fields": { "label": "b" } } ] },
                { "name": "Off", "active": false, "components": [ { "type": "FileProbe", "fields": { "label": "off" } } ] },
                { "name": "Disabled", "components": [ { "type": "FileProbe", "enabled": false, "fields": { "label": "disabled" } } ] }
              ]
            }
            """);
        // Started directly rather than through Load, so that the wait condition can sample
        // Progress each time it is evaluated.
        SceneOperation load = SceneManager.LoadSceneAsync("Course", LoadSceneMode.Additive);
        var progress = new List<float>();
        Assert.True(host.RunUntil(() =>
        {
            progress.Add(load.Progress);
            return load.IsDone;
        }, maxFrames: 100));
        Assert.Equal(OperationStatus.Succeeded, load.Status);
        // Comparing the samples with their sorted copy proves that progress never went backwards;
        // equal neighbouring samples are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, load.Progress);
        // The scene wakes in the frame its load finishes, and starts and updates in that same frame.
        Assert.Equal(
            ["a.Awake(peer b)", "a.OnEnable", "a1.Awake", "a1.OnEnable", "b.Awake", "b.OnEnable", "disabled.Awake",
             "a.Start", "a1.Start", "b.Start", "a.Update", "a1.Update", "b.Update",
             "a.LateUpdate", "a1.LateUpdate", "b.LateUpdate"],
            FileProbe.Calls);

        // With the log emptied, one more frame must show only Update and LateUpdate, which proves
        // that Start does not run twice.
        FileProbe.Calls.Clear();
        host.Step();
        Assert.Equal(["a.Update", "a1.Update", "b.Update", "a.LateUpdate", "a1.LateUpdate", "b.LateUpdate"], FileProbe.Calls);

        FileProbe.Calls.Clear();
        // Unloading is checked with Contains rather than a full list, so the order of the teardown
        // callbacks is left open. The disabled component still receives OnDestroy because it did
        // wake.
        SceneOperation unload = SceneManager.UnloadSceneAsync("Course");
        Assert.True(host.RunUntil(() => unload.IsDone, maxFrames: 10));
        Assert.Contains("a.OnDisable", FileProbe.Calls);
        Assert.Contains("a1.OnDestroy", FileProbe.Calls);
        Assert.Contains("disabled.OnDestroy", FileProbe.Calls);
        Assert.DoesNotContain("off.OnDestroy", FileProbe.Calls); // it never woke
        // Inactive objects are searched too, so one that was merely switched off instead of
        // removed would be caught.
        Assert.Null(SceneManager.FindByName("A", includeInactive: true));
    }

    /// <summary>
    /// Size, Center and IsTrigger are properties of BoxCollider, yet the file names them under
    /// "fields". A getter-only property is reported as an unknown field, unlike a readonly field,
    /// which BadScenes expects to be reported as read-only.
    /// </summary>
    [Fact]
    public void Settable_properties_of_components_are_set_like_fields_and_getter_only_ones_are_refused()
    {
        content.Scene("Walls", """
            { "objects": [ { "name": "Wall", "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 1, 3], "Center": [0, 0.5, 0], "IsTrigger": true } } ] } ] }
            """).Scene("ReadOnly", """
            { "objects": [ { "name": "Wall", "components": [ { "type": "BoxCollider", "fields": { "Layer": 3 } } ] } ] }
            """);
        Assert.Equal(OperationStatus.Succeeded, Load("Walls").Status);
        var box = SceneManager.FindByName("Wall")!.GetComponent<BoxCollider>()!;
        Assert.Equal(new System.Numerics.Vector3(2, 1, 3), box.Size);
        Assert.Equal(new System.Numerics.Vector3(0, 0.5f, 0), box.Center);
        Assert.True(box.IsTrigger);

        SceneOperation readOnly = Load("ReadOnly");
        Assert.Equal(OperationStatus.Failed, readOnly.Status);
        Assert.Contains("unknown field 'Layer'", readOnly.Error);
    }

    /// <summary>
    /// Sharing has to hold across separate loads and for a direct Resources.Load, so that state
    /// changed through one scene is seen by the other. The instance takes its Name from the last
    /// part of the path, so "Shared/Signal" gives "Signal", and its ResourcePath has no extension.
    /// </summary>
    [Fact]
    public void Two_scenes_naming_one_shared_data_object_get_the_same_instance()
    {
        content.Write("Shared/Signal.json", """{ "asset": "SharedSignal" }""");
        const string scene = """
            { "objects": [ { "name": "NAME", "components": [ { "type": "AllKinds", "fields": { "signal": { "$asset": "Shared/Signal" } } } ] } ] }
            """;
        // Replace is case-sensitive, so only the upper-case placeholder changes and the JSON key
        // "name" is left alone.
        content.Scene("First", scene.Replace("NAME", "First")).Scene("Second", scene.Replace("NAME", "Second"));
        Assert.Equal(OperationStatus.Succeeded, Load("First").Status);
        Assert.Equal(OperationStatus.Succeeded, Load("Second").Status);

        SharedSignal? first = SceneManager.FindByName("First")!.GetComponent<AllKinds>()!.signal;
        SharedSignal? second = SceneManager.FindByName("Second")!.GetComponent<AllKinds>()!.signal;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(first, Resources.Load<SharedSignal>("Shared/Signal"));
        Assert.True(first.loaded);
        Assert.Equal("Signal", first.Name);
        Assert.Equal("Shared/Signal", first.ResourcePath);
    }

    public static TheoryData<string, string, string?, string> BadScenes => new()
    {
        {
            """{ "objects": [ { "name": "Level", "children": [ { "name": "Hole", "components": [ { "type": "NoSuchComponent" } ] } ] } ] }""",
            "scenes/Bad.json", "Level/Hole", "unknown type 'NoSuchComponent'"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "FileProbe", "fields": { "labell": "x" } } ] } ] }""",
            "scenes/Bad.json", "Level", "unknown field 'labell'"
        },
        {
            "{ \"objects\": [ { \"name\": \"Level\", \"components\": [ ",
            "scenes/Bad.json", null, "malformed JSON at line 1"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "signal": { "$asset": "../outside" } } } ] } ] }""",
            "scenes/Bad.json", "Level", "'..' is not allowed"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "signal": { "$asset": "Shared/Missing" } } } ] } ] }""",
            "scenes/Bad.json", "Level", "no such resource"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "FileProbe", "fields": { "peer": { "$ref": "nobody" } } } ] } ] }""",
            "scenes/Bad.json", "Level", "no object or component with id 'nobody'"
        },
        {
            """{ "objects": [ { "name": "Level", "id": "x", "children": [ { "name": "Cup", "id": "x" } ] } ] }""",
            "scenes/Bad.json", "Level/Cup", "the id 'x' is used twice"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "integer": 1.5 } } ] } ] }""",
            "scenes/Bad.json", "Level", "field 'integer': 1.5 is not a whole number"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "surface": "Lava" } } ] } ] }""",
            "scenes/Bad.json", "Level", "not a SurfaceKind (one of Grass, Sand, Ice)"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "fixedValue": 1 } } ] } ] }""",
            "scenes/Bad.json", "Level", "field 'fixedValue' is read-only"
        },
        {
            """{ "objects": [ { "name": "Level", "layer": 32 } ] }""",
            "scenes/Bad.json", "Level", "\"layer\" must be 0 to 31"
        },
        {
            """{ "objects": [ { "name": "Level", "colour": [1, 0, 0] } ] }""",
            "scenes/Bad.json", "Level", "unknown member \"colour\""
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "scored": [ { "target": { "$ref": "me" }, "method": "Missing" } ] } } ] } ] }""",
            "scenes/Bad.json", "Level", "no object or component with id 'me'"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "id": "me", "fields": { "scored": [ { "target": { "$ref": "me" }, "method": "Scorre" } ] } } ] } ] }""",
            "scenes/Bad.json", "Level", "AllKinds has no public method Scorre"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "wind": { "strenght": 2 } } } ] } ] }""",
            "scenes/Bad.json", "Level", "field 'wind': WindSettings has no field 'strenght'"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "single": 1e400 } } ] } ] }""",
            "scenes/Bad.json", "Level", "field 'single': 1e400 is out of range"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "AllKinds", "fields": { "precise": -1e400 } } ] } ] }""",
            "scenes/Bad.json", "Level", "field 'precise': -1e400 is out of range"
        },
        {
            """{ "objects": [ { "name": "Level", "position": [0, 1e400, 0] } ] }""",
            "scenes/Bad.json", "Level", "1e400 is out of range"
        },
        {
            """{ "objects": [ { "name": "Level", "components": [ { "type": "FileProbe", "fields": { "label": "\uD800" } } ] } ] }""",
            "scenes/Bad.json", "Level", "a string that is not valid text"
        },
        {
            """{ "objects": [ { "name": "Level", "children": [ { "name": "Hole\uDC00" } ] } ] }""",
            "scenes/Bad.json", null, "a string that is not valid text"
        },
    };

    /// <summary>
    /// Loading must be all or nothing: after a failure there is no scene, no object, active or not,
    /// and no callback. The error must still say where the problem lies, with parent and child
    /// names joined by a slash, as in 'Level/Hole'.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_fails_naming_the_file_and_object_and_leaves_nothing(
        string json, string file, string? objectPath, string problem)
    {
        // A good object first: it must not survive the failed load.
        content.Scene("Bad", json.Replace("{ \"objects\": [ ", "{ \"objects\": [ { \"name\": \"Early\" }, "));
        SceneOperation load = Load("Bad");

        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains(file, load.Error);
        if (objectPath != null) Assert.Contains($"object '{objectPath}'", load.Error);
        Assert.Contains(problem, load.Error);
        Assert.Null(SceneManager.GetSceneByName("Bad"));
        Assert.Null(SceneManager.FindByName("Early", includeInactive: true));
        Assert.Null(SceneManager.FindByName("Level", includeInactive: true));
        Assert.Empty(FileProbe.Calls);
    }

    /// <summary>
    /// The good object comes first and has a probe, so an empty log shows that nothing wakes until
    /// every component has been made. The error ends with the text of the exception thrown by the
    /// constructor.
    /// </summary>
    [Fact]
    public void A_scene_whose_component_cannot_be_made_fails_and_nothing_woke()
    {
        content.Scene("Bad", """
            { "objects": [ { "name": "Fine", "components": [ { "type": "FileProbe" } ] },
                           { "name": "Level", "children": [ { "name": "Bad", "components": [ { "type": "BrokenOnCreate" } ] } ] } ] }
            """);
        SceneOperation load = Load("Bad");
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("scenes/Bad.json: object 'Level/Bad': component BrokenOnCreate could not be made: cannot be made", load.Error);
        Assert.Null(SceneManager.FindByName("Fine", includeInactive: true));
        Assert.Empty(FileProbe.Calls);
    }

    /// <summary>
    /// One component takes a value of each supported kind, and the object around it takes its
    /// layer, tag and transform. The component refers to itself by id in "scored", so a reference
    /// may point to the very component whose fields are being set.
    /// </summary>
    [Fact]
    public void A_file_sets_fields_of_every_kind()
    {
        content.Write("Shared/Signal.json", """{ "asset": "SharedSignal" }""")
            .Write("Parts/Spawn.json", """{ "template": { "name": "Spawned" } }""")
            .Scene("Kinds", """
            {
              "objects": [ {
                "name": "Kinds", "layer": 10, "tag": "Course", "active": true,
                "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "AllKinds", "id": "kinds", "fields": {
                  "integer": -7, "big": 5000000000, "small": 255, "single": 0.1, "precise": 0.1,
                  "flag": true, "text": "héllo \"you\"", "nothing": null,
                  "surface": "Sand", "surfaceFlags": "Slippery, Bouncy",
                  "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
                  "turned": [0, 90, 0], "raw": [0, 0, 0, 2],
                  "tint": "#FF800080", "fill": [0.5, 0.25, 1],
                  "persistentId": "0f8fad5b-d9cb-469f-a165-70867728950e",
                  "curve": { "keys": [[0, 0, 0, 2], [1, 1, "Infinity", 0]], "preWrap": "Loop", "postWrap": "PingPong" },
                  "names": ["a", "b"], "weights": [0.5, 1.5],
                  "spin": { "top": 1, "back": -1 },
                  "wind": { "strength": 3, "direction": [1, 0, 0] },
                  "winds": [ { "strength": 1 }, { "$type": "GustSettings", "strength": 2, "period": 4 } ],
                  "scored": [ { "target": { "$ref": "kinds" }, "method": "Score" },
                              { "target": { "$asset": "Shared/Signal" }, "method": "Raise" } ],
                  "signal": { "$asset": "Shared/Signal" },
                  "spawn": { "$asset": "Parts/Spawn" }
                } } ]
              } ]
            }
            """);
        Assert.Equal(OperationStatus.Succeeded, Load("Kinds").Status);
        SceneObject obj = SceneManager.FindByName("Kinds")!;
        Assert.Equal(10, obj.Layer);
        Assert.Equal("Course", obj.Tag);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        // A turn of 90 degrees about Y brings Forward onto the X axis. The tolerance allows for
        // rounding in the trigonometry.
        Assert.True(Vector3.Distance(Vector3.UnitX, obj.Transform.Forward) < 1e-5f);

        AllKinds k = obj.GetComponent<AllKinds>()!;
        // The long is chosen above int's maximum of 2147483647, and 255 is the largest value a
        // byte can hold, so narrowing or an off-by-one range check would show here.
        Assert.Equal((-7, 5000000000L, (byte)255), (k.integer, k.big, k.small));
        Assert.Equal(0.1f, k.single);
        Assert.Equal(0.1, k.precise);
        Assert.True(k.flag);
        Assert.Equal("héllo \"you\"", k.text);
        // The field starts as "default", so this shows that an explicit null in the file
        // overwrites the initial value.
        Assert.Null(k.nothing);
        Assert.Equal(SurfaceKind.Sand, k.surface);
        // A flags enum is written as names separated by commas, and they combine: 1 and 2 give 3.
        Assert.Equal(SurfaceFlags.Slippery | SurfaceFlags.Bouncy, k.surfaceFlags);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        // Three numbers are read as Euler angles in degrees, four as the quaternion's own
        // components. The angle between the rotations is compared because the components may
        // differ by rounding.
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), k.turned) < 0.01f);
        Assert.Equal(Quaternion.Identity, k.raw); // normalised
        // The hex digits are read in pairs as red, green, blue and alpha: FF is 255, 80 is 128, 00
        // is 0 and the last 80 is 128, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), k.tint);
        Assert.Equal(new Color(0.5f, 0.25f, 1f), k.fill);
        Assert.Equal(Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e"), k.persistentId);
        Assert.Equal((WrapMode.Loop, WrapMode.PingPong, 2), (k.curve!.PreWrapMode, k.curve.PostWrapMode, k.curve.Length));
        Assert.Equal(0f, k.curve.Evaluate(0.5f)); // the infinite in-tangent makes a step
        Assert.Equal(["a", "b"], k.names);
        Assert.Equal([0.5f, 1.5f], k.weights);
        Assert.Equal((1f, -1f), (k.spin.top, k.spin.back));
        Assert.Equal((3f, Vector3.UnitX), (k.wind.strength, k.wind.direction));
        Assert.Equal(Vector3.UnitZ, k.winds[0].direction); // the constructor's default stays
        // "$type" selects a subclass for a list element. Without it the element gets the list's
        // declared type, as the first entry does.
        Assert.Equal(4f, Assert.IsType<GustSettings>(k.winds[1]).period);
        // The file doesn't mention this field, so the initialiser's value must survive.
        Assert.Equal(42, k.keptDefault);
        Assert.Equal("Spawned", k.spawn!.Name);

        // One Invoke reaches both wired calls: Score receives the 12, while Raise takes no
        // parameter and is called without it. The signal reached through the event is the same
        // instance as the one in the signal field, so its count is visible there.
        k.scored.Invoke(12);
        Assert.Equal(12, k.lastScore);
        Assert.Equal(1, k.signal!.raised);
        Assert.Equal(2, k.scored.PersistentCalls.Count);
    }

    /// <summary>
    /// The event is wired to two targets, a component with a method of no arguments and a scene
    /// object whose SetActive gets a fixed false from the file. A listener added in code runs
    /// beside them.
    /// </summary>
    [Fact]
    public void A_wired_call_to_a_destroyed_target_is_skipped()
    {
        content.Scene("Wired", """
            { "objects": [
                { "name": "Button", "components": [ { "type": "PartLink", "fields": {
                    "onHit": [ { "target": { "$ref": "door" }, "method": "Hit" }, { "target": { "$ref": "lamp" }, "method": "SetActive", "argument": false } ] } } ] },
                { "name": "Door", "components": [ { "type": "PartLink", "id": "door" } ] },
                { "name": "Lamp", "id": "lamp" } ] }
            """);
        Assert.Equal(OperationStatus.Succeeded, Load("Wired").Status);
        SerializedEvent onHit = SceneManager.FindByName("Button")!.GetComponent<PartLink>()!.onHit!;
        SceneObject door = SceneManager.FindByName("Door")!;
        SceneObject lamp = SceneManager.FindByName("Lamp")!;
        int listened = 0;
        onHit.AddListener(() => listened++);

        onHit.Invoke();
        Assert.Equal(1, door.GetComponent<PartLink>()!.hits);
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(1, listened);

        // The component is fetched before its object is destroyed, so that its hit count can still
        // be read afterwards.
        PartLink doorLink = door.GetComponent<PartLink>()!;
        EngineObject.Destroy(door);
        // A frame is stepped after Destroy, so the second Invoke comes once the destruction has
        // had its chance to run.
        host.Step();
        // This drops the listener added in code, so its count stays at 1 through the second
        // Invoke. The door's count also stays at 1, because its wired call is skipped without an
        // exception.
        onHit.RemoveAllListeners();
        onHit.Invoke();
        Assert.Equal(1, doorLink.hits);
        Assert.Equal(1, listened);
    }

    /// <summary>
    /// Loading A needs B, which needs A again; the error spells out the whole chain instead of
    /// recursing without end. Asking for a resource as the wrong type names both types, and a path
    /// that climbs out with '..' is refused here as well.
    /// </summary>
    [Fact]
    public void A_data_object_cycle_and_a_wrongly_typed_resource_fail_clearly()
    {
        content.Write("Data/A.json", """{ "asset": "ChainedData", "fields": { "next": { "$asset": "Data/B" } } }""")
            .Write("Data/B.json", """{ "asset": "ChainedData", "fields": { "next": { "$asset": "Data/A" } } }""")
            .Write("Data/Signal.json", """{ "asset": "SharedSignal" }""");
        var cycle = Assert.Throws<ContentLoadException>(() => Resources.Load<ChainedData>("Data/A"));
        Assert.Contains("Data/A -> Data/B -> Data/A", cycle.Message);

        var wrong = Assert.Throws<ContentLoadException>(() => Resources.Load<Template>("Data/Signal"));
        Assert.Contains("holds a SharedSignal, not a Template", wrong.Message);
        Assert.Throws<ContentLoadException>(() => Resources.Load<Template>("../Data/Signal"));
    }

    /// <summary>
    /// Lines count from one and bytes from zero: the stray second comma is on the third line with
    /// 35 bytes before it. The reader's own exception text normally carries its position as
    /// "LineNumber", so the last check makes sure the position isn't given twice.
    /// </summary>
    [Fact]
    public void Malformed_JSON_is_placed_once_by_line_and_byte_within_the_line()
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes("{\n \"objects\": [\n  { \"name\": \"A\", \"position\": [1, 2,, 3] }\n ]\n}\n");
        var failure = Assert.Throws<ContentLoadException>(() => SceneFile.Read("levels/Broken.json", bytes));
        Assert.StartsWith("levels/Broken.json: malformed JSON at line 3, byte 35: ", failure.Message);
        Assert.DoesNotContain("LineNumber", failure.Message);
    }
}
