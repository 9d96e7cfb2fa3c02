using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Golf.Platform;

namespace Golf;

// Filling a record's fields is most of a configuration load: thousands of numbers, each of which
// would be boxed into the tree's value, converted and boxed again. The common scalars (a number into
// int, long, float or double, a string, a flag) are read straight from the token into the field.
// Anything else, and every token a fast path does not take, goes the general way, so results and
// refusals are the same either way. Fields are written at their place in the record rather than
// through compiled setters: the configuration is loaded once per start, and compiling a setter per
// field would cost more than it saves.
public static partial class Deserializer
{
    /// <summary>Stores converted values into one field of a record.</summary>
    private abstract class FieldWriter
    {
        /// <summary>Stores value, a conversion's result for the field's type.</summary>
        public abstract void Set(object record, object? value);

        /// <summary>
        /// Reads the field's value straight from the reader's current token and stores it, or leaves
        /// the reader where it is and returns false where the general conversion must decide.
        /// </summary>
        public virtual bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session) => false;

        public static FieldWriter For(FieldInfo field)
        {
            Type type = field.FieldType;
            if (type == typeof(int)) return new IntWriter(field);
            if (type == typeof(long)) return new LongWriter(field);
            if (type == typeof(float)) return new FloatWriter(field);
            if (type == typeof(double)) return new DoubleWriter(field);
            if (type == typeof(string)) return new StringWriter(field);
            if (type == typeof(bool)) return new BoolWriter(field);
            return (FieldWriter)Activator.CreateInstance(typeof(FieldWriter<>).MakeGenericType(type), field)!;
        }
    }

    /// <summary>
    /// A field of type T of a class record, stored at its place in the object: found once, through a
    /// typed reference to the field of the first record written, then written without boxing or a
    /// call through reflection. Fields of struct records keep reflection.
    /// </summary>
    private class FieldWriter<T>(FieldInfo field) : FieldWriter
    {
        private nint offset = -1;
        private readonly bool inStruct = field.DeclaringType!.IsValueType;

        public override void Set(object record, object? value) => Store(record, (T)value!);

        protected void Store(object record, T value)
        {
            if (inStruct)
            {
                field.SetValue(record, value);
                return;
            }
            if (offset < 0)
                offset = OffsetIn(record);
            Unsafe.As<byte, T>(ref Unsafe.AddByteOffset(ref Unsafe.As<RawObject>(record).data, offset)) = value;
        }

        private nint OffsetIn(object record)
        {
            // Checks that record holds the field: the same offset serves every record of its class.
            TypedReference reference = TypedReference.MakeTypedReference(record, [field]);
            return Unsafe.ByteOffset(ref Unsafe.As<RawObject>(record).data, ref Unsafe.As<T, byte>(ref __refvalue(reference, T)));
        }
    }

    /// <summary>The layout every class object starts its fields with, to address them from.</summary>
    private sealed class RawObject
    {
        public byte data;
    }

    private sealed class IntWriter(FieldInfo field) : FieldWriter<int>(field)
    {
        public override bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session)
        {
            if (!JsonTree.TryGetInteger(ref reader, out long value) || value is < int.MinValue or > int.MaxValue)
                return false;
            Store(record, (int)value);
            return true;
        }
    }

    private sealed class LongWriter(FieldInfo field) : FieldWriter<long>(field)
    {
        public override bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session)
        {
            if (!JsonTree.TryGetInteger(ref reader, out long value))
                return false;
            Store(record, value);
            return true;
        }
    }

    private sealed class FloatWriter(FieldInfo field) : FieldWriter<float>(field)
    {
        public override bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session)
        {
            // As the tree would hold it: an integer as a long, any other number as a double.
            if (JsonTree.TryGetNumber(ref reader, out bool isInteger, out long integer, out double number))
                Store(record, isInteger ? integer : (float)number);
            else if (JsonTree.TryGetInteger(ref reader, out integer))
                Store(record, (float)integer);
            else if (JsonTree.TryGetFiniteDouble(ref reader, out number))
                Store(record, (float)number);
            else
                return false;
            return true;
        }
    }

    private sealed class DoubleWriter(FieldInfo field) : FieldWriter<double>(field)
    {
        public override bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session)
        {
            if (JsonTree.TryGetNumber(ref reader, out bool isInteger, out long integer, out double number))
                Store(record, isInteger ? integer : number);
            else if (JsonTree.TryGetInteger(ref reader, out integer))
                Store(record, (double)integer);
            else if (JsonTree.TryGetFiniteDouble(ref reader, out number))
                Store(record, number);
            else
                return false;
            return true;
        }
    }

    private sealed class StringWriter(FieldInfo field) : FieldWriter<string>(field)
    {
        public override bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session)
        {
            if (reader.TokenType != JsonTokenType.String)
                return false;
            Store(record, JsonTree.ReadText(ref reader, session));
            return true;
        }
    }

    private sealed class BoolWriter(FieldInfo field) : FieldWriter<bool>(field)
    {
        public override bool TryReadInto(object record, ref Utf8JsonReader reader, JsonTree.Session session)
        {
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                return false;
            Store(record, reader.TokenType == JsonTokenType.True);
            return true;
        }
    }
}
