namespace Golf;

/// <summary>A club property named by its configuration id; the client reads only "accuracy".</summary>
public sealed class EGearProperty
{
    public static readonly EGearProperty accuracy = new("accuracy");

    public readonly string id;

    private EGearProperty(string id) => this.id = id;

    public override string ToString() => id;
}
