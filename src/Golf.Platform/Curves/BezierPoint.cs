using System.Numerics;

namespace Golf.Platform;

/// <summary>How a path point's two handles move together when one is set.</summary>
public enum BezierHandleStyle
{
    /// <summary>The second handle mirrors the first through the point: the path passes smoothly.</summary>
    Connected,
    /// <summary>Each handle keeps what it is given: the path may turn a corner at the point.</summary>
    Broken,
    /// <summary>No handles: both lie on the point.</summary>
    None,
}

/// <summary>
/// One point of a <see cref="BezierPath"/> as a designer sees it: its position and its two handles
/// (offsets from the position: the first toward the previous point, the second toward the next), in
/// world space.
/// </summary>
public struct BezierPoint
{
    public Vector3 position;
    public Vector3 handle1;
    public Vector3 handle2;
    public BezierHandleStyle handleStyle;

    public BezierPoint(Vector3 position, Vector3 handle1, Vector3 handle2, BezierHandleStyle handleStyle = BezierHandleStyle.Connected)
    {
        this.position = position;
        this.handle1 = handle1;
        this.handle2 = handle2;
        this.handleStyle = handleStyle;
    }

    /// <summary>The handles as the style keeps them: mirrored from the first, as given, or none.</summary>
    public readonly BezierPoint Styled() => handleStyle switch
    {
        BezierHandleStyle.Connected => this with { handle2 = -handle1 },
        BezierHandleStyle.None => this with { handle1 = Vector3.Zero, handle2 = Vector3.Zero },
        _ => this,
    };
}
