using System.Collections;

namespace Golf;

// Maps are most of a configuration's tables. Each map type has its maker: it starts a map at the size
// the last map of its type reached, so that a document's tables, which keep their shape from one
// load to the next, are not grown step by step every time; and it fills int-keyed maps with the
// plain ints read from the bytes, where IDictionary would box each key twice over (the check, the
// add) and dispatch through the interface.
public static partial class Deserializer
{
    // A map that size or larger starts from the default and grows: a hint must not hold memory a
    // hostile document once asked for.
    private const int MaxSizeHint = 4096;

    /// <summary>Makes and fills the maps of one map type.</summary>
    private abstract class MapMaker
    {
        private int sizeHint;

        /// <summary>A new empty map, sized for the last one finished here.</summary>
        public IDictionary Create() => Create(Volatile.Read(ref sizeHint));

        /// <summary>Remembers the size a finished map reached.</summary>
        public void Finished(IDictionary map) => Volatile.Write(ref sizeHint, map.Count < MaxSizeHint ? map.Count : 0);

        protected abstract IDictionary Create(int capacity);

        public virtual bool Contains(IDictionary map, int key) => map.Contains(key);

        public virtual void Add(IDictionary map, int key, object? value) => map.Add(key, value);

        public static MapMaker For(Type concrete, Type key, Type value)
        {
            if (concrete == typeof(OrderedDictionary<,>).MakeGenericType(key, value))
            {
                Type maker = key == typeof(int) ? typeof(OrderedIntKeyedMaps<>) : typeof(OrderedMaps<,>);
                Type[] arguments = key == typeof(int) ? [value] : [key, value];
                return (MapMaker)Activator.CreateInstance(maker.MakeGenericType(arguments))!;
            }
            return new AnyMaps(concrete);
        }
    }

    private sealed class OrderedMaps<TKey, TValue> : MapMaker where TKey : notnull
    {
        protected override IDictionary Create(int capacity) => new OrderedDictionary<TKey, TValue>(capacity);
    }

    private sealed class OrderedIntKeyedMaps<TValue> : MapMaker
    {
        protected override IDictionary Create(int capacity) => new OrderedDictionary<int, TValue>(capacity);

        public override bool Contains(IDictionary map, int key) => ((OrderedDictionary<int, TValue>)map).ContainsKey(key);

        public override void Add(IDictionary map, int key, object? value) => ((OrderedDictionary<int, TValue>)map).Add(key, (TValue)value!);
    }

    /// <summary>Any other map type: made by its own constructor and filled through IDictionary.</summary>
    private sealed class AnyMaps(Type concrete) : MapMaker
    {
        protected override IDictionary Create(int capacity) => (IDictionary)Activator.CreateInstance(concrete)!;
    }
}
