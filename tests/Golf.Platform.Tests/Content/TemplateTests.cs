/*
 * Checks how templates, written as JSON or registered in code, are loaded by path and turned into
 * scene objects. ContentFixture writes the JSON files, Resources.Load finds them by path without
 * the extension, and Instantiate builds the copies that the tests inspect. HeadlessHost supplies
 * the running scene, and its Step gives pending wake-ups a chance to happen. FileProbe.Calls is a
 * static log shared between tests, so each test that reads it clears it first.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ContentFixture content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A root and one child that refer to each other by id. The root names "cap" and "capLink"
    /// before the text defines them, so references can be resolved just once the whole tree is
    /// known. The id "cap" fills both a SceneObject field and a Transform field, so the field's
    /// type decides which of the two is handed over.
    /// </summary>
    private const string Bumper = """
        {
          "template": {
            "name": "Bumper", "id": "root", "position": [1, 2, 3],
            "components": [
              { "type": "PartLink", "id": "rootLink", "fields": {
                  "target": { "$ref": "cap" },
                  "targetTransform": { "$ref": "cap" },
                  "other": { "$ref": "capLink" },
                  "parts": [ { "$ref": "root" }, { "$ref": "cap" } ],
                  "counts": [1, 2],
                  "curve": [[0, 0], [1, 10]],
                  "tuning": { "$asset": "Tuning/Grass" },
                  "onHit": [ { "target": { "$ref": "capLink" }, "method": "Hit" } ]
              } }
            ],
            "children": [
              { "name": "Cap", "id": "cap", "position": [0, 1, 0],
                "components": [ { "type": "PartLink", "id": "capLink", "fields": { "other": { "$ref": "rootLink" } } } ] }
            ]
          }
        }
        """;

    private const string Grass = """{ "asset": "TerrainTuning", "fields": { "damping": 0.25 } }""";

    [Fact]
    public void Each_copy_of_a_template_refers_to_its_own_parts()
    {
        content.Write("Parts/Bumper.json", Bumper).Write("Tuning/Grass.json", Grass);
        var template = Resources.Load<Template>("Parts/Bumper");
        Assert.Same(template, Resources.Load<Template>("Parts/Bumper"));
        Assert.Equal("Bumper", template.Name);

        var parent = new SceneObject("Course");
        // Offset along x so that a kept local placement shows up in world space: the root's (1, 2,
        // 3) becomes (11, 2, 3), and the cap, one unit above it, lands at (11, 3, 3).
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        SceneObject first = template.Instantiate(parent.Transform);
        SceneObject second = template.Instantiate();

        foreach (SceneObject copy in new[] { first, second })
        {
            var rootLink = copy.GetComponent<PartLink>()!;
            SceneObject cap = copy.Transform.GetChild(0).SceneObject;
            var capLink = cap.GetComponent<PartLink>()!;
            Assert.Equal("Bumper", copy.Name);
            Assert.Same(cap, rootLink.target);
            Assert.Same(cap.Transform, rootLink.targetTransform);
            Assert.Same(capLink, rootLink.other);
            Assert.Same(rootLink, capLink.other);
            Assert.Equal([copy, cap], rootLink.parts);
            Assert.True(copy.ActiveInHierarchy && rootLink.IsActiveAndEnabled);

            // The count must be 1 for both copies. If the second copy's event were still bound to
            // the first copy's cap, its own capLink would stay at 0.
            rootLink.onHit!.Invoke();
            Assert.Equal(1, capLink.hits);
        }

        // Mutable values are each copy's own; shared data objects are one instance.
        PartLink a = first.GetComponent<PartLink>()!, b = second.GetComponent<PartLink>()!;
        Assert.NotSame(a.parts, b.parts);
        Assert.NotSame(a.curve, b.curve);
        Assert.NotSame(a.onHit, b.onHit);
        Assert.Same(a.tuning, b.tuning);
        Assert.Equal(0.25f, a.tuning!.damping);
        // The JSON curve has keys (0, 0) and (1, 10), so halfway it gives 5.
        Assert.Equal(5f, a.curve!.Evaluate(0.5f), 1e-5f);

        // The local placement is kept under the parent.
        Assert.Equal(new Vector3(11, 2, 3), first.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.Position);
        Assert.Equal(new Vector3(11, 3, 3), first.Transform.GetChild(0).Position);
    }

    [Fact]
    public void A_copy_placed_at_a_pose_and_a_typed_copy()
    {
        content.Write("Parts/Bumper.json", Bumper).Write("Tuning/Grass.json", Grass);
        var template = Resources.Load<Template>("Parts/Bumper");
        // The given pose replaces the template's own position (1, 2, 3). The cap's offset (0, 1,
        // 0) lies along the axis of the turn, so the cap sits at (5, 1, 5), while its forward
        // direction swings from +Z to +X. Distances are compared with a tolerance because the
        // rotation brings rounding.
        SceneObject placed = template.Instantiate(new Vector3(5, 0, 5), Quat.Euler(0, 90, 0));
        Assert.Equal(new Vector3(5, 0, 5), placed.Transform.Position);
        Transform cap = placed.Transform.GetChild(0);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 5), cap.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, cap.Forward) < 1e-4f);

        PartLink link = template.Instantiate<PartLink>();
        Assert.Equal("Bumper", link.SceneObject.Name);
        // No component of the Bumper is an AllKinds, so the typed overload throws instead of
        // returning null.
        Assert.Throws<InvalidOperationException>(() => template.Instantiate<AllKinds>());
    }

    [Fact]
    public void A_prototype_shows_the_template_values_without_waking_or_being_found()
    {
        content.Write("Parts/Probe.json", """
            { "template": { "name": "ProbeTemplate", "components": [ { "type": "FileProbe", "fields": { "label": "proto" } } ] } }
            """);
        FileProbe.Calls.Clear();
        var template = Resources.Load<Template>("Parts/Probe");
        SceneObject prototype = template.Prototype;
        Assert.Same(prototype, template.Prototype);
        Assert.Equal("proto", prototype.GetComponent<FileProbe>()!.label);
        // Without a step, the empty log would prove little, since a wake-up could still be waiting
        // for the next frame.
        host.Step();
        Assert.Empty(FileProbe.Calls);
        // Inactive objects are included, so a prototype that was merely switched off in the scene
        // would still be found and fail the test.
        Assert.Null(SceneManager.FindByName("ProbeTemplate", includeInactive: true));
        Assert.Null(SceneManager.FindObjectOfType<FileProbe>(includeInactive: true));
    }

    [Fact]
    public void A_template_registered_in_code_is_loaded_by_its_path_and_wakes_once_built()
    {
        FileProbe.Calls.Clear();
        // The last segment of the path becomes the template's name, here "ProbeWindow". The
        // builder sets each label after AddComponent, so waking has to wait until it returns, or
        // the log would not read "window.Awake".
        Template window = Resources.RegisterTemplate("GUI/Test/ProbeWindow", root =>
        {
            root.AddComponent<FileProbe>().label = "window";
            var child = new SceneObject("Body", root.Transform);
            child.AddComponent<FileProbe>().label = "body";
            Assert.Empty(FileProbe.Calls); // nothing wakes while the builder runs
        });
        Assert.Same(window, Resources.Load<Template>("GUI/Test/ProbeWindow"));
        Assert.Equal("ProbeWindow", window.Name);

        SceneObject copy = window.Instantiate();
        Assert.Equal("ProbeWindow", copy.Name);
        // The parent comes before the child, and each component gets Awake and OnEnable together
        // before the next one wakes.
        Assert.Equal(["window.Awake", "window.OnEnable", "body.Awake", "body.OnEnable"], FileProbe.Calls);
    }

    [Fact]
    public void A_copy_that_fails_to_build_leaves_nothing_behind()
    {
        // "Half" comes before "Bad", so a valid sibling is already under construction when the
        // failure happens. That is what gives the clean-up something to remove.
        content.Write("Parts/Broken.json", """
            { "template": { "name": "Broken", "children": [
                { "name": "Half", "components": [ { "type": "FileProbe" } ] },
                { "name": "Bad", "components": [ { "type": "BrokenOnCreate" } ] } ] } }
            """);
        FileProbe.Calls.Clear();
        var template = Resources.Load<Template>("Parts/Broken");
        // Loading succeeds and the error appears on Instantiate. ObjectPath leads from the root's
        // name to the failing object, "Broken/Bad".
        var error = Assert.Throws<ContentLoadException>(() => template.Instantiate());
        Assert.Equal("Broken/Bad", error.ObjectPath);
        Assert.Contains("cannot be made", error.Message);
        Assert.Null(SceneManager.FindByName("Broken", includeInactive: true));
        Assert.Null(SceneManager.FindByName("Half", includeInactive: true));
        // An empty log shows that the probe on "Half" was never woken, not just that it was
        // removed afterwards.
        Assert.Empty(FileProbe.Calls);
    }
}
