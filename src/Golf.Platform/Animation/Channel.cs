using System.Numerics;

namespace Golf.Platform;

internal enum ChannelKind : byte
{
    Position,
    Rotation,
    Scale,
    Active,
    Float,
    Bool,
}

/// <summary>
/// One animated value of one bound object (a transform's position, a component's field ...) with
/// the scratch slots an update blends in. Values travel as a Vector4: x, y, z of a vector, the four
/// parts of a rotation, or x alone of a scalar. A mask says which parts a sample set: bits 0 to 2
/// are the axes of a vector; the other kinds are all or nothing.
/// </summary>
internal sealed class Channel
{
    public const int All = 0b1111;

    public readonly ChannelKind Kind;
    public readonly int Index;
    private readonly Transform? transform;
    private readonly Component? component;
    private readonly FieldAccess.Float? floatField;
    private readonly FieldAccess.Bool? boolField;

    // Scratch of one update: the source and destination samples of a layer pass, and the output.
    public Vector4 Source, Destination, Output;
    public int SourceMask, DestinationMask, OutputMask;
    public int SourcePass, DestinationPass, LayerPass, OutputPass;

    public Channel(int index, ChannelKind kind, Transform transform)
    {
        Index = index;
        Kind = kind;
        this.transform = transform;
    }

    public Channel(int index, Component component, FieldAccess.Float field)
    {
        Index = index;
        Kind = ChannelKind.Float;
        this.component = component;
        floatField = field;
    }

    public Channel(int index, Component component, FieldAccess.Bool field)
    {
        Index = index;
        Kind = ChannelKind.Bool;
        this.component = component;
        boolField = field;
    }

    public bool IsVector => Kind is ChannelKind.Position or ChannelKind.Scale;

    private bool TargetPresent => transform is not null ? EngineObject.IsPresent(transform) : EngineObject.IsPresent(component);

    /// <summary>The value the target holds now.</summary>
    public Vector4 Read()
    {
        if (!TargetPresent) return default;
        return Kind switch
        {
            ChannelKind.Position => new Vector4(transform!.LocalPosition, 0f),
            ChannelKind.Rotation => ToVector(transform!.LocalRotation),
            ChannelKind.Scale => new Vector4(transform!.LocalScale, 0f),
            ChannelKind.Active => new Vector4(transform!.SceneObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
            ChannelKind.Float => new Vector4(floatField!.Get(component!), 0f, 0f, 0f),
            _ => new Vector4(boolField!.Get(component!) ? 1f : 0f, 0f, 0f, 0f),
        };
    }

    /// <summary>Writes the parts of value that mask names; a target destroyed meanwhile is skipped.</summary>
    public void Write(Vector4 value, int mask)
    {
        if (mask == 0 || !TargetPresent) return;
        switch (Kind)
        {
            case ChannelKind.Position:
            {
                Vector3 current = transform!.LocalPosition;
                Vector3 next = AsVector3(Merge(new Vector4(current, 0f), value, mask));
                if (next != current) transform.LocalPosition = next;
                break;
            }
            case ChannelKind.Scale:
            {
                Vector3 current = transform!.LocalScale;
                Vector3 next = AsVector3(Merge(new Vector4(current, 0f), value, mask));
                if (next != current) transform.LocalScale = next;
                break;
            }
            case ChannelKind.Rotation:
            {
                var next = new Quaternion(value.X, value.Y, value.Z, value.W);
                if (next != transform!.LocalRotation) transform.LocalRotation = next;
                break;
            }
            case ChannelKind.Active:
                transform!.SceneObject.SetActive(value.X >= 0.5f);
                break;
            case ChannelKind.Float:
                floatField!.Set(component!, value.X);
                break;
            default:
                boolField!.Set(component!, value.X >= 0.5f);
                break;
        }
    }

    /// <summary>a blended toward b by t, as this channel's kind blends.</summary>
    public Vector4 Blend(Vector4 a, Vector4 b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return Kind switch
        {
            ChannelKind.Rotation => ToVector(Quat.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t)),
            ChannelKind.Active or ChannelKind.Bool => t >= 0.5f ? b : a,
            _ => Vector4.Lerp(a, b, t),
        };
    }

    /// <summary>The parts of over that mask names, the rest from under.</summary>
    public static Vector4 Merge(Vector4 under, Vector4 over, int mask) => mask switch
    {
        All => over,
        0 => under,
        _ => new Vector4((mask & 1) != 0 ? over.X : under.X, (mask & 2) != 0 ? over.Y : under.Y,
            (mask & 4) != 0 ? over.Z : under.Z, (mask & 8) != 0 ? over.W : under.W),
    };

    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
