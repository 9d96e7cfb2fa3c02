/*
 * Pins down the order and reach of the Reflect lookups, using a small chain of nested classes,
 * Base, Derived and Leaf, as the material to search.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

#pragma warning disable CS0649 // fixture fields exist only to be reflected on
public class ReflectTests
{
    private class Base
    {
        /// <summary>
        /// The names run against the alphabet here and in Derived, so a lookup that sorted them
        /// would fail the order test.
        /// </summary>
        public int zeta;
        public int alpha;
        [Marker] private void Hidden() { }
    }

    private class Derived : Base
    {
        public int second;
        public int first;
        public static int ignoredStatic;
        public int Property { get; set; }
        [Marker] public void Visible() { }
    }

    private sealed class Leaf : Derived { }

    [AttributeUsage(AttributeTargets.Method)]
    private sealed class MarkerAttribute : Attribute { }

    [Fact]
    public void Fields_come_own_first_in_declaration_order_then_the_bases()
    {
        Assert.Equal(new[] { "second", "first", "zeta", "alpha" },
            Reflect.PublicInstanceFields(typeof(Derived)).Select(f => f.Name));
    }

    [Fact]
    public void Subclasses_include_indirect_ones_and_exclude_the_base()
    {
        List<Type> found = Reflect.SubclassesOf(typeof(Base), typeof(ReflectTests).Assembly);
        // Both sides are sorted by name because the order of the found types is not part of the
        // promise.
        Assert.Equal(new[] { typeof(Derived), typeof(Leaf) }.OrderBy(t => t.Name), found.OrderBy(t => t.Name));
    }

    [Fact]
    public void Attributed_methods_include_non_public_inherited_ones()
    {
        // Hidden is private to Base, and .NET does not list a base's private methods on a derived
        // type, so the lookup has to visit the base types themselves.
        Assert.Equal(new[] { "Visible", "Hidden" },
            Reflect.MethodsWith<MarkerAttribute>(typeof(Leaf)).Select(m => m.Method.Name));
    }
}
