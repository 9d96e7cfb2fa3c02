namespace Golf.Platform;

/// <summary>How an <see cref="AnimationCurve"/> answers for times before its first or after its last key.</summary>
public enum WrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp = 0,

    /// <summary>Repeats the keyed span: time wraps from the last key back to the first.</summary>
    Loop = 1,

    /// <summary>Plays the keyed span forward, then backward, and so on.</summary>
    PingPong = 2,
}
