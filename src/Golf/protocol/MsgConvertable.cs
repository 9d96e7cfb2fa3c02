using System.Collections.Concurrent;
using System.Reflection;
using Google.Protobuf;

namespace Golf;

/// <summary>
/// Base of a model class that mirrors one protocol message field for field. Every public field of
/// the model (declared or inherited) is copied, unchanged and whatever its value, to or from the
/// message property of exactly the same name; fields without such a property, and properties
/// without such a field, are left alone. A same-named pair must have the same type and a settable
/// property; a pair that breaks this is an <see cref="InvalidOperationException"/> on first use.
/// </summary>
public abstract class MsgConvertable<T> where T : class, IMessage<T>, new()
{
    // The matched pairs of each model class over T, found once by reflection.
    private static readonly ConcurrentDictionary<Type, FieldPair[]> PairsByModel = new();

    /// <summary>Copies every matched property of the message into the model's field.</summary>
    public void fromMsg(T message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (FieldPair pair in Pairs())
            pair.Field.SetValue(this, pair.Property.GetValue(message));
    }

    /// <summary>A new message with every matched property set from the model's field.</summary>
    public T toMsg()
    {
        var message = new T();
        foreach (FieldPair pair in Pairs())
            pair.Property.SetValue(message, pair.Field.GetValue(this));
        return message;
    }

    private FieldPair[] Pairs() => PairsByModel.GetOrAdd(GetType(), FindPairs);

    private static FieldPair[] FindPairs(Type modelType)
    {
        var pairs = new List<FieldPair>();
        foreach (FieldInfo field in modelType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            PropertyInfo? property = typeof(T).GetProperty(field.Name, BindingFlags.Public | BindingFlags.Instance);
            if (property is null)
                continue;
            if (property.PropertyType != field.FieldType || property.SetMethod is not { IsPublic: true })
            {
                throw new InvalidOperationException(
                    $"Field {modelType.FullName}.{field.Name} ({field.FieldType.Name}) cannot mirror " +
                    $"{typeof(T).FullName}.{property.Name} ({property.PropertyType.Name}): the types must match and the property must be settable.");
            }
            pairs.Add(new FieldPair(field, property));
        }
        return pairs.ToArray();
    }

    private readonly record struct FieldPair(FieldInfo Field, PropertyInfo Property);
}
