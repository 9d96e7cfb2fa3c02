using System.Linq.Expressions;
using System.Reflection;

namespace Golf;

/// <summary>The body of a class, reached without knowing the class at compile time.</summary>
internal interface IQuireBody
{
    void WriteBody(QuireWriter writer, object value);

    object ReadBody(QuireReader reader);
}

/// <summary>
/// An object of class T: presence byte, then its body (every field of its field order). The body is
/// compiled once, on first use, into straight-line code that reads and writes the fields without
/// reflection or boxing, so writing a snapshot allocates nothing and reading allocates the objects.
/// </summary>
internal sealed class ObjectCodec<T> : QuireCodec<T?>, IQuireBody where T : class
{
    /// <summary>Deepest nesting of objects inside one value; deeper input is refused, not recursed into.</summary>
    public const int MaxDepth = 64;

    private Action<QuireWriter, T>? writeBody;
    private Func<QuireReader, T>? readBody;

    public override int MinSize => 1;

    public override void Write(QuireWriter writer, T? value)
    {
        if (value is null)
        {
            writer.WriteByte(0);
            return;
        }
        // The reader goes by the declared class: a subclass's body would desynchronise the stream.
        if (value.GetType() != typeof(T))
            throw new InvalidOperationException(
                $"A field declared as {typeof(T).FullName} holds a {value.GetType().FullName}; only the declared class can be written");
        writer.WriteByte(1);
        WriteBody(writer, value);
    }

    public override T? Read(QuireReader reader) => reader.ReadByte() == 0 ? null : ReadBody(reader);

    public void WriteBody(QuireWriter writer, T value)
    {
        if (++writer.Depth > MaxDepth)
            throw new InvalidOperationException($"Objects nested deeper than {MaxDepth} (a cycle?) in {typeof(T).FullName}");
        (writeBody ??= CompileWriter())(writer, value);
        writer.Depth--;
    }

    public T ReadBody(QuireReader reader)
    {
        if (++reader.Depth > MaxDepth)
            throw new InvalidDataException($"Objects nested deeper than {MaxDepth}");
        T result = (readBody ??= CompileReader())(reader);
        reader.Depth--;
        return result;
    }

    void IQuireBody.WriteBody(QuireWriter writer, object value) => WriteBody(writer, (T)value);

    object IQuireBody.ReadBody(QuireReader reader) => ReadBody(reader);

    private static Action<QuireWriter, T> CompileWriter()
    {
        ParameterExpression writer = Expression.Parameter(typeof(QuireWriter), "writer");
        ParameterExpression value = Expression.Parameter(typeof(T), "value");
        var steps = new List<Expression>();
        foreach (FieldInfo field in QuireSerializer.GetOrderForType(typeof(T)))
        {
            Expression fieldValue = Expression.Field(value, field);
            steps.Add(FixedKindMethod("Write", field.FieldType) is { } direct
                ? Expression.Call(writer, direct, fieldValue)
                : CallCodec(field.FieldType, "Write", writer, fieldValue));
        }
        steps.Add(Expression.Empty());
        return Expression.Lambda<Action<QuireWriter, T>>(Expression.Block(steps), writer, value).Compile();
    }

    private static Func<QuireReader, T> CompileReader()
    {
        ConstructorInfo constructor = typeof(T).GetConstructor(Type.EmptyTypes)
            ?? throw new NotSupportedException($"{typeof(T).FullName} has no public parameterless constructor");
        ParameterExpression reader = Expression.Parameter(typeof(QuireReader), "reader");
        ParameterExpression result = Expression.Variable(typeof(T), "result");
        var steps = new List<Expression> { Expression.Assign(result, Expression.New(constructor)) };
        foreach (FieldInfo field in QuireSerializer.GetOrderForType(typeof(T)))
        {
            if (field.IsInitOnly)
                throw new NotSupportedException($"{typeof(T).FullName}.{field.Name} is read-only and cannot be read back");
            Expression read = FixedKindMethod("Read", field.FieldType) is { } direct
                ? Expression.Call(reader, direct)
                : CallCodec(field.FieldType, "Read", reader);
            steps.Add(Expression.Assign(Expression.Field(result, field), read));
        }
        steps.Add(result);
        return Expression.Lambda<Func<QuireReader, T>>(Expression.Block([result], steps), reader).Compile();
    }

    // The fixed kinds call the stream directly; everything else goes through its type's codec.
    private static MethodInfo? FixedKindMethod(string verb, Type type)
    {
        string? kind = type == typeof(int) ? "Int32"
            : type == typeof(uint) ? "UInt32"
            : type == typeof(long) ? "Int64"
            : type == typeof(ulong) ? "UInt64"
            : type == typeof(float) ? "Single"
            : type == typeof(byte) ? "Byte"
            : type == typeof(bool) ? "Boolean"
            : null;
        if (kind is null)
            return null;
        Type stream = verb == "Write" ? typeof(QuireWriter) : typeof(QuireReader);
        return stream.GetMethod(verb + kind);
    }

    private static MethodCallExpression CallCodec(Type fieldType, string verb, params Expression[] arguments)
    {
        QuireCodec codec = QuireSerializer.CodecFor(fieldType);
        MethodInfo method = codec.GetType().GetMethod(verb, arguments.Select(a => a.Type).ToArray())!;
        return Expression.Call(Expression.Constant(codec), method, arguments);
    }
}
