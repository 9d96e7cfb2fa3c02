/*
 * Keeps two values in public fields that the properties read and write directly; two pairs with
 * equal contents still compare unequal, by reference.
 */
namespace Golf;

/// <summary>A mutable pair.</summary>
public sealed class Pair<T1, T2>
{
    public T1 item1;
    public T2 item2;

    public Pair(T1 item1, T2 item2)
    {
        this.item1 = item1;
        this.item2 = item2;
    }

    public T1 Item1
    {
        get => item1;
        set => item1 = value;
    }

    public T2 Item2
    {
        get => item2;
        set => item2 = value;
    }
}
