namespace Golf.Platform;

/// <summary>One named value of a <see cref="Material"/> ("_Radius" = 2.5).</summary>
public struct NamedValue<T>
{
    public NamedValue(string name, T value)
    {
        this.name = name;
        this.value = value;
    }

    public string name;
    public T value;
}
