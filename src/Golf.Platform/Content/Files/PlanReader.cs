/*
 * Turns the bytes of one content file into a checked TreePlan, or into a finished asset object.
 * Read parses the JSON, and ReadRoot branches on the top-level member. For a tree, ReadObject and
 * ReadComponent number everything, record ids and put field values aside in pendingFields; Finish
 * then compiles those values once all ids are known. The lists, the id table and objectPath are
 * shared by all steps and never reset, so a reader serves one file only.
 */
using System.Text.Json;

namespace Golf.Platform;

/// <summary>
/// Reads one scene, template or data-asset file into checked plans. Reading is two passes over the
/// JSON tree: the first makes the object tree and records every "id", the second compiles the field
/// values, so a reference may point forward in the file. Every problem is a
/// <see cref="ContentLoadException"/> naming the file and the object path; nothing is built here.
/// </summary>
internal sealed partial class PlanReader
{
    /// <summary>Files above this size are refused before they are parsed.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The depth limit also bounds the recursion of ReadObject and ReadValue, which go deeper only
    /// as the JSON does.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private readonly string file;
    /// <summary>
    /// An object's position in this list equals its Index, and the same holds for components below;
    /// local references depend on it.
    /// </summary>
    private readonly List<ObjectPlan> objects = [];
    private readonly List<ComponentPlan> components = [];
    /// <summary>
    /// Objects and components share one set of ids; IsObject tells which of the two lists Index
    /// points into.
    /// </summary>
    private readonly Dictionary<string, (bool IsObject, int Index)> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// These elements read from the JsonDocument, so Finish must work through them before Read
    /// disposes it.
    /// </summary>
    private readonly List<(ComponentPlan Plan, JsonElement Fields)> pendingFields = [];
    /// <summary>
    /// The object being read, which Fail puts into every message. Each step that moves to another
    /// object must update it, or errors point to the wrong place.
    /// </summary>
    private string? objectPath;

    private PlanReader(string file) => this.file = file;

    /// <summary>The kinds of file, told apart by their top-level member.</summary>
    public enum FileKind
    {
        Scene,
        Template,
        Asset,
    }

    /// <summary>Reads a file of any kind: a scene or a template gives a <see cref="TreePlan"/>, an asset its object.</summary>
    public static (FileKind Kind, TreePlan? Tree, object? Asset) Read(string file, ReadOnlyMemory<byte> json)
    {
        // The limit is inclusive: a file of exactly MaxFileBytes is still read.
        if (json.Length > MaxFileBytes)
            throw new ContentLoadException(file, null, $"the file has {json.Length} bytes, more than {MaxFileBytes}");
        using JsonDocument document = Parse(file, json);
        var reader = new PlanReader(file);
        // The filter on the catch accepts only exceptions raised by the JSON library itself. An
        // InvalidOperationException from elsewhere, such as from building an asset, is not
        // relabelled as bad text.
        try
        {
            return reader.ReadRoot(document.RootElement);
        }
        catch (InvalidOperationException e) when (e.TargetSite?.DeclaringType?.Assembly == typeof(JsonDocument).Assembly)
        {
            // The document checks a string's escapes and bytes only when the string is read.
            throw reader.Fail($"a string that is not valid text: {e.Message}");
        }
    }

    /// <summary>
    /// Tells the kinds apart by which member is present. ExpectMembers, or ReadAsset's own loop,
    /// refuses any extra member, so a file cannot be two kinds at once.
    /// </summary>
    private (FileKind Kind, TreePlan? Tree, object? Asset) ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail("the top value must be an object with \"objects\", \"template\" or \"asset\"");

        if (root.TryGetProperty("objects", out JsonElement objects))
        {
            ExpectMembers(root, "objects");
            if (objects.ValueKind != JsonValueKind.Array) throw Fail("\"objects\" must be an array of objects");
            var roots = new List<ObjectPlan>();
            // All roots are read before Finish runs, so a field under one root may refer to an
            // object under a later one.
            foreach (JsonElement element in objects.EnumerateArray()) roots.Add(ReadObject(element, null));
            return (FileKind.Scene, Finish(roots), null);
        }
        if (root.TryGetProperty("template", out JsonElement template))
        {
            ExpectMembers(root, "template");
            return (FileKind.Template, Finish([ReadObject(template, null)]), null);
        }
        if (root.TryGetProperty("asset", out _))
            return (FileKind.Asset, null, ReadAsset(root));
        throw Fail("the top object must have \"objects\" (a scene), \"template\" or \"asset\"");
    }

    private static JsonDocument Parse(string file, ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            // The position is added only when the exception carries a line.
            string where = JsonFault.Line(e) > 0 ? $" at line {JsonFault.Line(e)}, byte {JsonFault.Position(e)}" : "";
            throw new ContentLoadException(file, null, $"malformed JSON{where}: {JsonFault.Reason(e)}", e);
        }
    }

    /// <summary>
    /// The second pass: by now every id in the file is declared, so references resolve in either
    /// direction.
    /// </summary>
    private TreePlan Finish(List<ObjectPlan> roots)
    {
        foreach ((ComponentPlan plan, JsonElement fields) in pendingFields)
        {
            // The first pass left objectPath elsewhere, so it is pointed at each component's owner
            // for error messages.
            objectPath = plan.Owner.Path;
            plan.Fields.AddRange(ReadFields(plan.Type, fields, $"component {plan.Type.Name}"));
        }
        objectPath = null;
        return new TreePlan { File = file, Roots = roots, ObjectCount = objects.Count, ComponentCount = components.Count };
    }

    private ObjectPlan ReadObject(JsonElement element, string? parentPath)
    {
        // Until the name is read there is no own path, so errors about a nameless object point to
        // its parent.
        objectPath = parentPath;
        if (element.ValueKind != JsonValueKind.Object) throw Fail("an object must be a JSON object");
        if (!element.TryGetProperty("name", out JsonElement nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw Fail("an object needs a \"name\" string");
        string name = nameElement.GetString()!;
        var plan = new ObjectPlan
        {
            Name = name,
            Path = parentPath is null ? name : parentPath + "/" + name,
            Index = objects.Count,
        };
        // Added before the children are read, which gives pre-order numbers: a root is 0, its
        // first child 1, that child's child 2 and the root's second child 3.
        objects.Add(plan);
        objectPath = plan.Path;

        // Both are put aside and handled after the loop, so the numbering does not depend on the
        // order of members in the file. These locals hide the field named components, which is the
        // list for the whole file.
        JsonElement components = default, children = default;
        foreach (JsonProperty member in Members(element))
        {
            JsonElement value = member.Value;
            switch (member.Name)
            {
                case "name":
                    break;
                case "id":
                    DeclareId(value, isObject: true, plan.Index);
                    break;
                case "active":
                    plan.Active = ReadBool(value, "\"active\"");
                    break;
                case "layer":
                    int layer = ReadInt(value, "\"layer\"");
                    // The cast turns a negative layer into a very large number, so one comparison
                    // checks both ends: -1 becomes 4294967295 and is refused.
                    if ((uint)layer >= SceneObject.LayerCount) throw Fail($"\"layer\" must be 0 to {SceneObject.LayerCount - 1}, not {layer}");
                    plan.Layer = layer;
                    break;
                case "tag":
                    plan.Tag = ReadString(value, "\"tag\"");
                    break;
                case "position":
                    plan.Position = ReadVector3(value, "\"position\"");
                    break;
                case "rotation":
                    plan.Rotation = ReadQuaternion(value, "\"rotation\"");
                    break;
                case "scale":
                    plan.Scale = ReadVector3(value, "\"scale\"");
                    break;
                case "components":
                    components = value;
                    break;
                case "children":
                    children = value;
                    break;
                default:
                    throw Fail($"unknown member \"{member.Name}\" (an object has name, id, active, layer, tag, position, rotation, scale, components, children)");
            }
        }

        if (components.ValueKind != JsonValueKind.Undefined)
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail("\"components\" must be an array");
            foreach (JsonElement component in components.EnumerateArray()) plan.Components.Add(ReadComponent(component, plan));
        }
        if (children.ValueKind != JsonValueKind.Undefined)
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail("\"children\" must be an array");
            foreach (JsonElement child in children.EnumerateArray()) plan.Children.Add(ReadObject(child, plan.Path));
        }
        // Reading the children moved objectPath to them, so it is set back for whatever the caller
        // checks next.
        objectPath = plan.Path;
        return plan;
    }

    /// <summary>
    /// Checks the type fully before a plan is made, so a build can construct it without testing
    /// again. The values under "fields" are only stored here.
    /// </summary>
    private ComponentPlan ReadComponent(JsonElement element, ObjectPlan owner)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail("a component must be a JSON object");
        if (!element.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail("a component needs a \"type\" string");
        string typeName = typeElement.GetString()!;
        Type type = FindType(typeName, "component");
        if (!typeof(Component).IsAssignableFrom(type)) throw Fail($"'{typeName}' is not a component type");
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw Fail($"component type '{typeName}' is abstract or has no public parameterless constructor");
        if (type == typeof(Transform))
            throw Fail("the transform is given by the object's position, rotation and scale, not as a component");

        // The index counts components over the whole file, not within the owner.
        var plan = new ComponentPlan { Type = type, Index = components.Count, Owner = owner };
        components.Add(plan);
        foreach (JsonProperty member in Members(element))
        {
            switch (member.Name)
            {
                case "type":
                    break;
                case "id":
                    DeclareId(member.Value, isObject: false, plan.Index);
                    break;
                case "enabled":
                    // Only a Behaviour can be switched on or off. When the flag is not given,
                    // Enabled stays null, which is distinct from true.
                    if (!typeof(Behaviour).IsAssignableFrom(type))
                        throw Fail($"component {type.Name} has no enabled flag (it is not a behaviour)");
                    plan.Enabled = ReadBool(member.Value, "\"enabled\"");
                    break;
                case "fields":
                    if (member.Value.ValueKind != JsonValueKind.Object)
                        throw Fail($"component {type.Name}: \"fields\" must be an object");
                    // Not read yet, because a value may refer to an id declared further on.
                    pendingFields.Add((plan, member.Value));
                    break;
                default:
                    throw Fail($"component {type.Name}: unknown member \"{member.Name}\" (a component has type, id, enabled, fields)");
            }
        }
        return plan;
    }

    /// <summary>
    /// Unlike a scene or template, an asset is made at once: its fields are compiled into a
    /// RecordPlan, which builds the object to return.
    /// </summary>
    private object ReadAsset(JsonElement root)
    {
        JsonElement fields = default;
        string? typeName = null;
        foreach (JsonProperty member in Members(root))
        {
            switch (member.Name)
            {
                case "asset":
                    typeName = ReadString(member.Value, "\"asset\"");
                    break;
                case "fields":
                    if (member.Value.ValueKind != JsonValueKind.Object) throw Fail("\"fields\" must be an object");
                    fields = member.Value;
                    break;
                default:
                    throw Fail($"unknown member \"{member.Name}\" (a data asset has asset and fields)");
            }
        }
        // ReadRoot found "asset" before calling, so the loop has set typeName or already failed.
        Type type = FindType(typeName!, "data asset");
        if (typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type))
            throw Fail($"'{typeName}' is a scene type; a data asset is a plain class or a {nameof(DataAsset)}");
        if (!type.IsClass || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw Fail($"data asset type '{typeName}' must be a concrete class with a public parameterless constructor");

        // "fields" is optional; without it the asset keeps the values its constructor gives.
        FieldValue[] values = fields.ValueKind == JsonValueKind.Object ? ReadFields(type, fields, $"asset {type.Name}") : [];
        // The context has room for no objects and no components, which is enough because
        // ReadLocalReference refuses scene references in an asset.
        return new RecordPlan(type, values).Make(new BuildContext(0, 0))!;
    }

    private void DeclareId(JsonElement value, bool isObject, int index)
    {
        string id = ReadString(value, "\"id\"");
        if (id.Length == 0) throw Fail("an \"id\" must not be empty");
        // The comparison is ordinal, so "Cup" and "cup" are two ids, while an object and a
        // component may not share one.
        if (!ids.TryAdd(id, (isObject, index))) throw Fail($"the id '{id}' is used twice in this file");
    }

    private Type FindType(string name, string what)
    {
        Type? type = SceneTypes.Find(name, out string? problem);
        return type ?? throw Fail($"{problem} (as a {what})");
    }

    /// <summary>The members of an object, refusing a name given twice (JSON allows it, a file never means it).</summary>
    private List<JsonProperty> Members(JsonElement element)
    {
        // The whole object is checked before the caller sees any member, so a duplicate fails
        // before anything is acted on. The element must be a JSON object; callers test that first.
        var members = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in element.EnumerateObject())
        {
            if (!seen.Add(member.Name)) throw Fail($"the member \"{member.Name}\" is given twice");
            members.Add(member);
        }
        return members;
    }

    private void ExpectMembers(JsonElement element, string only)
    {
        foreach (JsonProperty member in Members(element))
            if (member.Name != only) throw Fail($"unknown top-level member \"{member.Name}\" beside \"{only}\"");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions. It takes objectPath as it stands at that moment.
    /// </summary>
    private ContentLoadException Fail(string problem) => new(file, objectPath, problem);
}
