/*
 * Compiles the JSON values of component, asset and record members into ValuePlans, steered by the
 * type of the member that receives each one. ReadFields pairs JSON names with members, and
 * ReadValue picks a reader by type; lists, records and event arguments come back to ReadValue for
 * their parts. Scene and template values are read in the second pass, because references look up
 * the ids, objects and components that the first pass gathered. Each nested step extends the
 * "where" text, so a failure names the exact element, such as "field 'a'.b[2]".
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Golf.Platform;

internal sealed partial class PlanReader
{
    /// <summary>
    /// Pairs each JSON member with the member of the type that will receive it, in file order. A
    /// member absent from the file gives no entry, so a build leaves what the constructor set. The
    /// caller must have checked that fields is a JSON object, since Members enumerates it.
    /// </summary>
    private FieldValue[] ReadFields(Type type, JsonElement fields, string owner)
    {
        var result = new List<FieldValue>();
        foreach (JsonProperty member in Members(fields))
        {
            // A public field wins; a property is tried only when no field has the name.
            FieldInfo? field = FindField(type, member.Name);
            if (field is null)
            {
                // Components of the platform (colliders) keep their state behind settable properties.
                PropertyInfo? property = FindSettableProperty(type, member.Name);
                if (property is null) throw Fail($"{owner}: unknown field '{member.Name}'");
                result.Add(new FieldValue(property, ReadValue(property.PropertyType, member.Value, $"{owner}, property '{member.Name}'")));
                continue;
            }
            // Reflection can write an init-only instance field, so the refusal has to be made
            // here.
            if (field.IsInitOnly) throw Fail($"{owner}: field '{member.Name}' is read-only");
            result.Add(new FieldValue(field, ReadValue(field.FieldType, member.Value, $"{owner}, field '{member.Name}'")));
        }
        return result.ToArray();
    }

    /// <summary>A public instance property with a public getter and setter and no index, or null.</summary>
    private static PropertyInfo? FindSettableProperty(Type type, string name)
    {
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        // CanWrite is also true for a private setter, so the setter's visibility is tested
        // separately. An indexer is refused because SetOn passes no index.
        return property is { CanRead: true, CanWrite: true } && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0
            ? property
            : null;
    }

    /// <summary>
    /// Names are compared exactly, so case matters; the first match in the order given by Reflect
    /// is taken.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        foreach (FieldInfo field in Reflect.PublicInstanceFields(type))
            if (field.Name == name) return field;
        return null;
    }

    /// <summary>Compiles value as a value of type; where names the field for error messages.</summary>
    private ValuePlan ReadValue(Type type, JsonElement value, string where)
    {
        // References are recognised before the type is looked at, so a member of any type, even
        // object, may hold one; the two readers then check that the target fits.
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("$ref", out JsonElement id)) return ReadLocalReference(type, value, id, where);
            if (value.TryGetProperty("$asset", out JsonElement path)) return ReadAssetReference(type, value, path, where);
        }
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Nullable<T> is itself a value type, so null is refused for an int? as well.
            if (type.IsValueType) throw Fail($"{where}: null is not a {type.Name}");
            return ConstantPlan.Null;
        }

        // The order matters from here on. The vector and quaternion types live in System.Numerics,
        // which IsRecordType refuses, so they must be caught before ReadRecord is reached.
        if (type == typeof(string)) return new ConstantPlan(ReadString(value, where));
        if (type == typeof(bool)) return new ConstantPlan(ReadBool(value, where));
        if (type.IsEnum) return new ConstantPlan(ReadEnum(type, value, where));
        if (IsNumber(type)) return new ConstantPlan(ReadNumber(type, value, where));
        if (type == typeof(Vector2)) return new ConstantPlan(ReadVector2(value, where));
        if (type == typeof(Vector3)) return new ConstantPlan(ReadVector3(value, where));
        if (type == typeof(Vector4)) return new ConstantPlan(ReadVector4(value, where));
        if (type == typeof(Quaternion)) return new ConstantPlan(ReadQuaternion(value, where));
        if (type == typeof(Color)) return new ConstantPlan(ReadColor(value, where));
        if (type == typeof(Guid)) return new ConstantPlan(ReadGuid(value, where));
        if (type == typeof(AnimationCurve)) return ReadCurve(value, where);
        // This also catches classes derived from the event types, which ReadRecord would otherwise
        // take for plain records.
        if (EventArgumentType(type, out Type? argumentType)) return ReadEvent(type, argumentType, value, where);

        // Correct references have already returned above, so whatever arrives here is written in
        // the wrong form and the message shows the right one.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            throw Fail($"{where}: a scene object or component is given as {{\"$ref\": \"id\"}}");
        if (type == typeof(Template) || typeof(DataAsset).IsAssignableFrom(type))
            throw Fail($"{where}: a {type.Name} is given as {{\"$asset\": \"resource/path\"}}");

        // Arrays of one dimension only; an array of arrays works through the recursion, while a
        // multidimensional one drops to ReadRecord and fails there.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(type, type.GetElementType()!, value, where);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type, type.GetGenericArguments()[0], value, where);
        return ReadRecord(type, value, where);
    }

    /// <summary>
    /// Resolves an id to an index into the object or component numbering, and keeps the concrete
    /// type found so that BindCall can look up methods on it.
    /// </summary>
    private ValuePlan ReadLocalReference(Type wanted, JsonElement value, JsonElement idElement, string where)
    {
        // This object does not pass through Members, so the count is also what refuses a second
        // "$ref" in it.
        if (value.GetPropertyCount() != 1) throw Fail($"{where}: a reference has only \"$ref\"");
        string id = ReadString(idElement, where);
        // ReadObject registers an object before its components are read, so the list is empty only
        // while a data asset is read.
        if (objects.Count == 0) throw Fail($"{where}: a data asset cannot refer to scene objects ('{id}')");
        if (!ids.TryGetValue(id, out (bool IsObject, int Index) target))
            throw Fail($"{where}: no object or component with id '{id}' in this file");

        if (!target.IsObject)
        {
            // An id on a component means exactly that component; it is never exchanged for a
            // sibling that would fit.
            Type componentType = components[target.Index].Type;
            if (!wanted.IsAssignableFrom(componentType))
                throw Fail($"{where}: '{id}' is a {componentType.Name}, not a {wanted.Name}");
            return new LocalReferencePlan(false, target.Index, wanted, componentType);
        }
        // True for SceneObject and anything it derives from, so a member typed object receives the
        // scene object and not one of its components.
        if (wanted.IsAssignableFrom(typeof(SceneObject)))
            return new LocalReferencePlan(true, target.Index, wanted, typeof(SceneObject));

        // An object given for a component field stands for its first component of that type.
        ObjectPlan obj = objects[target.Index];
        // The transform never appears in Components, because ReadComponent refuses it, so it is
        // tried separately. It comes first: a wanted type that Transform fits gets the transform
        // even if a listed component would fit too.
        Type? found = wanted.IsAssignableFrom(typeof(Transform)) ? typeof(Transform) : null;
        foreach (ComponentPlan component in obj.Components)
            if (found is null && wanted.IsAssignableFrom(component.Type)) found = component.Type;
        if (found is null) throw Fail($"{where}: object '{id}' ({obj.Path}) has no {wanted.Name}");
        // The index still numbers the object, although the resolved type is that of a component on
        // it.
        return new LocalReferencePlan(true, target.Index, wanted, found);
    }

    /// <summary>
    /// Loads the asset while the file is being read, so a bad path or a wrong type fails here and
    /// not during a build. The plan then holds the loaded object itself as a constant.
    /// </summary>
    private ValuePlan ReadAssetReference(Type wanted, JsonElement value, JsonElement pathElement, string where)
    {
        if (value.GetPropertyCount() != 1) throw Fail($"{where}: an asset reference has only \"$asset\"");
        string path = ReadString(pathElement, where);
        object asset;
        try
        {
            asset = Resources.LoadShared(path);
        }
        catch (ContentLoadException e)
        {
            // Wrapped again so that the error names this file and member first; the message and
            // exception of the inner file are kept.
            throw new ContentLoadException(file, objectPath, $"{where}: cannot load '{path}': {e.Message}", e);
        }
        if (!wanted.IsInstanceOfType(asset))
            throw Fail($"{where}: '{path}' is a {asset.GetType().Name}, not a {wanted.Name}");
        return new ConstantPlan(asset);
    }

    /// <summary>
    /// Compiles arrays and List&lt;T&gt; alike; listType tells the plan which one to make. An empty
    /// JSON array gives an empty list, whereas null has already become a null constant in
    /// ReadValue.
    /// </summary>
    private ValuePlan ReadList(Type listType, Type elementType, JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Fail($"{where}: expected an array");
        var elements = new ValuePlan[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement element in value.EnumerateArray())
        {
            elements[i] = ReadValue(elementType, element, $"{where}[{i}]");
            i++;
        }
        return new ListPlan(listType, elementType, elements);
    }

    /// <summary>
    /// Compiles a nested class or struct. Unlike ReadFields it accepts public fields only, not
    /// properties.
    /// </summary>
    private ValuePlan ReadRecord(Type declared, JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Fail($"{where}: expected an object for {declared.Name}");
        Type type = declared;
        // "$type" chooses a concrete type for a member declared as a base class or interface. The
        // checks below then apply to the chosen type, so such a member is readable once a fitting
        // class is named.
        if (value.TryGetProperty("$type", out JsonElement typeElement))
        {
            string name = ReadString(typeElement, where);
            type = SceneTypes.Find(name, out string? problem) ?? throw Fail($"{where}: {problem}");
            if (!declared.IsAssignableFrom(type)) throw Fail($"{where}: {type.Name} is not a {declared.Name}");
        }
        // Interfaces and abstract classes pass this test on purpose: the next check refuses them
        // with a message that points to "$type".
        if (!IsRecordType(type))
            throw Fail($"{where}: {type.Name} cannot be read from a file (not a serializable class or struct)");
        if (type.IsAbstract || type.IsInterface) throw Fail($"{where}: {type.Name} is abstract; name a concrete type with \"$type\"");

        var fields = new List<FieldValue>();
        foreach (JsonProperty member in Members(value))
        {
            // Already used above, and not a field of the record.
            if (member.Name == "$type") continue;
            FieldInfo? field = FindField(type, member.Name);
            if (field is null) throw Fail($"{where}: {type.Name} has no field '{member.Name}'");
            if (field.IsInitOnly) throw Fail($"{where}: field '{member.Name}' of {type.Name} is read-only");
            // Recursion follows the nesting of the JSON, which the parser limits through MaxDepth.
            fields.Add(new FieldValue(field, ReadValue(field.FieldType, member.Value, $"{where}.{member.Name}")));
        }
        return new RecordPlan(type, fields.ToArray());
    }

    /// <summary>
    /// Decides which types may be filled field by field from a file. It applies to a type named by
    /// "$type" too, so it also limits what a file can have constructed this way.
    /// </summary>
    private static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.ContainsGenericParameters) return false;
        // Engine objects are given by reference, never written inline.
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)) return false;
        // The dot in "System." keeps a namespace such as "Systems" readable while System and
        // everything nested in it is refused.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        // A struct normally declares no parameterless constructor, so GetConstructor gives null
        // for it; that is why value types are accepted without that test.
        return type.IsValueType || type.IsInterface || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Walks up the base classes to find an event type. For a class derived from
    /// SerializedEvent&lt;float&gt; it returns true with float; true with a null argumentType means
    /// an event without an argument.
    /// </summary>
    private static bool EventArgumentType(Type type, out Type? argumentType)
    {
        argumentType = null;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (t == typeof(SerializedEvent)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializedEvent<>))
            {
                argumentType = t.GetGenericArguments()[0];
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Compiles an array of calls into bound methods, so an unknown method or an argument that does
    /// not fit is reported on reading and not when the event is raised.
    /// </summary>
    private ValuePlan ReadEvent(Type eventType, Type? argumentType, JsonElement value, string where)
    {
        if (eventType.IsAbstract || eventType.GetConstructor(Type.EmptyTypes) is null)
            throw Fail($"{where}: {eventType.Name} needs a public parameterless constructor");
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail($"{where}: an event is an array of calls {{\"target\": ..., \"method\": \"Name\"}}");

        var calls = new List<EventPlan.Call>();
        int index = 0;
        foreach (JsonElement call in value.EnumerateArray())
        {
            string at = $"{where}[{index++}]";
            if (call.ValueKind != JsonValueKind.Object) throw Fail($"{at}: a call is an object");
            // A default JsonElement has the kind Undefined, which is how a missing member is
            // recognised below and in BindCall.
            JsonElement target = default, method = default, argument = default;
            foreach (JsonProperty member in Members(call))
            {
                if (member.Name == "target") target = member.Value;
                else if (member.Name == "method") method = member.Value;
                else if (member.Name == "argument") argument = member.Value;
                else throw Fail($"{at}: unknown member \"{member.Name}\" (a call has target, method, argument)");
            }
            // Undefined fails both tests, so one check covers a missing member and one of the
            // wrong kind.
            if (target.ValueKind != JsonValueKind.Object || method.ValueKind != JsonValueKind.String)
                throw Fail($"{at}: a call needs a \"target\" reference and a \"method\" name");

            // Read as object so that any reference is accepted. A "$ref" to an object id therefore
            // targets the SceneObject itself; to call a method of a component, the file must give
            // that component's own id. An inline record with "$type" also gets through ReadValue,
            // and the last arm of the switch refuses it.
            ValuePlan targetPlan = ReadValue(typeof(object), target, $"{at}.target");
            Type targetType = targetPlan switch
            {
                LocalReferencePlan local => local.ResolvedType,
                ConstantPlan { Value: { } constant } => constant.GetType(),
                _ => throw Fail($"{at}: the target must be {{\"$ref\": \"id\"}} or {{\"$asset\": \"path\"}}"),
            };
            calls.Add(BindCall(targetPlan, targetType, method.GetString()!, argument, argumentType, at));
        }
        return new EventPlan(eventType, calls.ToArray());
    }

    /// <summary>
    /// Chooses one overload. An argument written in the file considers only one-parameter methods;
    /// without one, a method that takes the event's own argument is preferred, then a method
    /// without parameters.
    /// </summary>
    private EventPlan.Call BindCall(ValuePlan target, Type targetType, string name, JsonElement argument,
        Type? eventArgument, string at)
    {
        MethodInfo[] candidates = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .ToArray();
        if (candidates.Length == 0) throw Fail($"{at}: {targetType.Name} has no public method {name} with at most one parameter");

        // Undefined means that the member was left out. An explicit "argument": null has the kind
        // Null and counts as given.
        if (argument.ValueKind != JsonValueKind.Undefined)
        {
            var bound = new List<EventPlan.Call>();
            var problems = new List<string>();
            // Overloads are chosen by trying to read the argument as each parameter type. With
            // Set(int) and Set(string), the argument 3 fits only the first and is bound; with
            // Set(int) and Set(float) it fits both and is refused as ambiguous.
            foreach (MethodInfo method in candidates.Where(m => m.GetParameters().Length == 1))
            {
                try
                {
                    ValuePlan plan = ReadValue(method.GetParameters()[0].ParameterType, argument, $"{at}.argument");
                    bound.Add(new EventPlan.Call(target, method, plan));
                }
                catch (ContentLoadException e)
                {
                    // Problem is kept instead of Message, because Fail adds the file and object
                    // path again.
                    problems.Add(e.Problem);
                }
            }
            if (bound.Count == 1) return bound[0];
            if (bound.Count > 1) throw Fail($"{at}: the argument fits several overloads of {targetType.Name}.{name}");
            // When nothing fits, only the first overload's problem is reported; no problems at all
            // means that there was no one-parameter overload to try.
            throw Fail(problems.Count > 0 ? problems[0] : $"{at}: {targetType.Name}.{name} takes no argument");
        }

        if (eventArgument != null)
        {
            // An exact parameter type goes before a merely assignable one: for an event of string,
            // Show(string) wins over Show(object). Numbers are not widened, so a float event does
            // not match a double parameter.
            MethodInfo? takesArgument = candidates.FirstOrDefault(m =>
                m.GetParameters() is [var p] && p.ParameterType == eventArgument) ?? candidates.FirstOrDefault(m =>
                m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(eventArgument));
            if (takesArgument != null) return new EventPlan.Call(target, takesArgument, null);
        }
        // An event that carries an argument may still call a method that ignores it.
        MethodInfo? noParameter = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (noParameter != null) return new EventPlan.Call(target, noParameter, null);
        throw Fail($"{at}: {targetType.Name}.{name} needs an \"argument\"");
    }

    /// <summary>
    /// Accepts a bare array of keys, or an object that adds wrap modes to "keys". Both forms end in
    /// the same key loop, and a wrap mode not given stays Clamp.
    /// </summary>
    private ValuePlan ReadCurve(JsonElement value, string where)
    {
        JsonElement keys = value;
        WrapMode pre = WrapMode.Clamp, post = WrapMode.Clamp;
        if (value.ValueKind == JsonValueKind.Object)
        {
            // Cleared so that an object without "keys" fails the array check below.
            keys = default;
            foreach (JsonProperty member in Members(value))
            {
                if (member.Name == "keys") keys = member.Value;
                else if (member.Name == "preWrap") pre = (WrapMode)ReadEnum(typeof(WrapMode), member.Value, $"{where}.preWrap");
                else if (member.Name == "postWrap") post = (WrapMode)ReadEnum(typeof(WrapMode), member.Value, $"{where}.postWrap");
                else throw Fail($"{where}: unknown member \"{member.Name}\" (a curve has keys, preWrap, postWrap)");
            }
        }
        if (keys.ValueKind != JsonValueKind.Array)
            throw Fail($"{where}: a curve is an array of keys [time, value] or [time, value, inTangent, outTangent]");

        var frames = new List<Keyframe>();
        foreach (JsonElement key in keys.EnumerateArray())
        {
            // One frame is added per key, so the count so far is the index of the key being read.
            string at = $"{where} key {frames.Count}";
            // A key that is not an array gets length -1 and fails the same test as a wrong length.
            int length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : -1;
            if (length is not (2 or 4)) throw Fail($"{at}: a key is [time, value] or [time, value, inTangent, outTangent]");
            float time = ReadFloat(key[0], at, allowInfinity: false);
            float v = ReadFloat(key[1], at, allowInfinity: false);
            // Tangents may be infinite, unlike time and value; a two-number key gets 0 for both
            // tangents.
            float inTangent = length == 4 ? ReadFloat(key[2], at, allowInfinity: true) : 0f;
            float outTangent = length == 4 ? ReadFloat(key[3], at, allowInfinity: true) : 0f;
            frames.Add(new Keyframe(time, v, inTangent, outTangent));
        }
        return new CurvePlan(frames.ToArray(), pre, post);
    }

    /// <summary>
    /// ReadNumber must have an arm for each type listed here. Its last arm reads a ulong without
    /// testing the type, so a type added only here would be read as a ulong.
    /// </summary>
    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long) ||
        type == typeof(short) || type == typeof(ushort) || type == typeof(byte) || type == typeof(sbyte) ||
        type == typeof(uint) || type == typeof(ulong);

    private object ReadNumber(Type type, JsonElement value, string where)
    {
        if (type == typeof(float)) return ReadFloat(value, where, allowInfinity: true);
        if (type == typeof(double)) return ReadDouble(value, where, allowInfinity: true);
        if (value.ValueKind != JsonValueKind.Number) throw Fail($"{where}: expected a whole number");
        // Each TryGet fails on a fraction or an overflow, so 300 for a byte or 1.5 for an int
        // gives null and is refused below. The boxed result has exactly the wanted type, which
        // ReadInt relies on to unbox it.
        object? result = type == typeof(int) ? (value.TryGetInt32(out int i) ? i : null)
            : type == typeof(long) ? (value.TryGetInt64(out long l) ? l : null)
            : type == typeof(short) ? (value.TryGetInt16(out short s) ? s : null)
            : type == typeof(ushort) ? (value.TryGetUInt16(out ushort us) ? us : null)
            : type == typeof(byte) ? (value.TryGetByte(out byte b) ? b : null)
            : type == typeof(sbyte) ? (value.TryGetSByte(out sbyte sb) ? sb : null)
            : type == typeof(uint) ? (value.TryGetUInt32(out uint ui) ? ui : null)
            : value.TryGetUInt64(out ulong ul) ? ul : null;
        return result ?? throw Fail($"{where}: {value.GetRawText()} is not a whole number that fits a {type.Name}");
    }

    private float ReadFloat(JsonElement value, string where, bool allowInfinity)
    {
        double d = ReadDouble(value, where, allowInfinity);
        // A finite double can exceed the float range: 1e39 would become infinity in the cast, so
        // it is refused. An infinity here was spelled out in the file and passes.
        if (!double.IsInfinity(d) && Math.Abs(d) > float.MaxValue) throw Fail($"{where}: {d} is out of the float range");
        return (float)d;
    }

    /// <summary>
    /// Infinity is accepted only as a word and only where the caller allows it; NaN has no spelling
    /// at all.
    /// </summary>
    private double ReadDouble(JsonElement value, string where, bool allowInfinity)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            // Past double's range the parser gives an infinity; in a file only the words stand for one.
            double number = value.GetDouble();
            return double.IsFinite(number) ? number : throw Fail($"{where}: {value.GetRawText()} is out of range");
        }
        if (allowInfinity && value.ValueKind == JsonValueKind.String)
        {
            string? text = value.GetString();
            if (text == "Infinity") return double.PositiveInfinity;
            if (text == "-Infinity") return double.NegativeInfinity;
        }
        throw Fail($"{where}: expected a number{(allowInfinity ? " (or \"Infinity\", \"-Infinity\")" : "")}");
    }

    private int ReadInt(JsonElement value, string where) => (int)ReadNumber(typeof(int), value, where);

    private bool ReadBool(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail($"{where}: expected true or false"),
    };

    /// <summary>
    /// JSON null is refused here; a string member may still be null, because ReadValue handles null
    /// before calling this.
    /// </summary>
    private string ReadString(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"{where}: expected a string");

    /// <summary>
    /// Accepts a member name with exact case or a whole number. A [Flags] type may hold
    /// combinations that are not declared members, so the IsDefined test is skipped for it.
    /// </summary>
    private object ReadEnum(Type type, JsonElement value, string where)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        object? result = null;
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            // Enum.TryParse also takes digits; a file names members.
            bool named = text.Length > 0 && !char.IsAsciiDigit(text.TrimStart()[0]) && text.TrimStart()[0] != '-';
            // TryParse also takes a comma-separated list, which is how a file combines flags by
            // name.
            if (named && Enum.TryParse(type, text, ignoreCase: false, out object? parsed)) result = parsed;
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number))
        {
            result = Enum.ToObject(type, number);
        }
        // && binds tighter than ||, so a value that could not be read fails for flags enums too.
        if (result is null || !flags && !Enum.IsDefined(type, result))
            throw Fail($"{where}: {value.GetRawText()} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        return result;
    }

    private float[] ReadFloats(JsonElement value, string where, int min, int max, string shape)
    {
        // The -1 for anything but an array falls below every min, so one range check covers both
        // kind and length. Callers may index up to min without checking again.
        int length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
        if (length < min || length > max) throw Fail($"{where}: expected {shape}");
        var result = new float[length];
        for (int i = 0; i < length; i++) result[i] = ReadFloat(value[i], where, allowInfinity: false);
        return result;
    }

    private Vector2 ReadVector2(JsonElement value, string where)
    {
        float[] f = ReadFloats(value, where, 2, 2, "[x, y]");
        return new Vector2(f[0], f[1]);
    }

    private Vector3 ReadVector3(JsonElement value, string where)
    {
        float[] f = ReadFloats(value, where, 3, 3, "[x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    private Vector4 ReadVector4(JsonElement value, string where)
    {
        float[] f = ReadFloats(value, where, 4, 4, "[x, y, z, w]");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Three numbers are Euler angles and four are a quaternion, so the length alone decides the
    /// meaning.
    /// </summary>
    private Quaternion ReadQuaternion(JsonElement value, string where)
    {
        float[] f = ReadFloats(value, where, 3, 4, "Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]");
        if (f.Length == 3) return Quat.Euler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        float length = q.Length();
        // Normalising divides by the length, so [0, 0, 0, 0] has no direction to keep. Any other
        // length is scaled: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (!(length > 1e-6f)) throw Fail($"{where}: a rotation quaternion must not be zero");
        return Quaternion.Normalize(q);
    }

    private Color ReadColor(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(value.GetString(), out Color hex)
                ? hex
                : throw Fail($"{where}: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        float[] f = ReadFloats(value, where, 3, 4, "a colour [r, g, b] or [r, g, b, a] (0..1) or \"#RRGGBB\"");
        // Alpha defaults to 1, so [1, 0, 0] is opaque red.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private Guid ReadGuid(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String && Guid.TryParse(value.GetString(), CultureInfo.InvariantCulture, out Guid guid)
            ? guid
            : throw Fail($"{where}: expected a GUID string such as \"0f8fad5b-d9cb-469f-a165-70867728950e\"");
}
