using System.Numerics;
using Golf.Platform;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using PointDataMsg = Com.Quillmoor.Plume.Golf.Messages.PointData;
using HitPointDataMsg = Com.Quillmoor.Plume.Golf.Messages.HitPointData;
using WalkerPointDataMsg = Com.Quillmoor.Plume.Golf.Messages.WalkerPointData;
using DestroyerPointDataMsg = Com.Quillmoor.Plume.Golf.Messages.DestroyerPointData;
using WindproofPointDataMsg = Com.Quillmoor.Plume.Golf.Messages.WindproofPointData;
using JumpPointDataMsg = Com.Quillmoor.Plume.Golf.Messages.JumpPointData;

namespace Golf;

/// <summary>A point of the bot's point cloud: where a winning ball passed and how many shots it still needed.</summary>
[QuireDataContract(1)]
public class PointData
{
    public Vector3 location;
    public float weight;
    public float distanceToGoal;
    public int ballLevelId;

    /// <summary>Colours of the buff records' spheres.</summary>
    public static readonly Color WalkerColor = new(0.43f, 0.74f, 1f), DestroyerColor = new(1f, 0.36f, 0f), WindproofColor = new(1f, 1f, 0f), JumpColor = new(0f, 0.7f, 1f);

    /// <summary>Radius of a buff record's sphere.</summary>
    public const float MarkerRadius = 0.2f;

    /// <summary>Adds the record's developer drawing; a path sample draws nothing.</summary>
    public virtual void Draw(DebugLines lines) { }

    /// <summary>Fills the record from its protocol message and returns it.</summary>
    public virtual PointData FromMsg(IMessage message)
    {
        var msg = (PointDataMsg)message;
        SetBase(msg.Location, msg.Weight, msg.DistanceToGoal, msg.BallLevelId);
        return this;
    }

    /// <summary>The record's protocol message.</summary>
    public virtual IMessage ToMsg() => new PointDataMsg
    {
        Location = U.ToMsg(location), Weight = weight, DistanceToGoal = distanceToGoal, BallLevelId = ballLevelId,
    };

    /// <summary>Whether every number the record carries is finite: a NaN location would poison the index.</summary>
    public virtual bool IsFinite() =>
        float.IsFinite(location.X) && float.IsFinite(location.Y) && float.IsFinite(location.Z)
        && float.IsFinite(weight) && float.IsFinite(distanceToGoal);

    /// <summary>
    /// The record an <see cref="Any"/> holds, the message kinds tried in a fixed order (shots first, the
    /// commonest); null for any other kind or a payload that does not parse.
    /// </summary>
    public static PointData? Unpack(Any any)
    {
        ArgumentNullException.ThrowIfNull(any);
        try
        {
            return UnpackKnown(any);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    private static PointData? UnpackKnown(Any any)
    {
        if (any.TryUnpack(out HitPointDataMsg hit)) return new HitPointData().FromMsg(hit);
        if (any.TryUnpack(out PointDataMsg path)) return new PointData().FromMsg(path);
        if (any.TryUnpack(out WalkerPointDataMsg walker)) return new WalkerPointData().FromMsg(walker);
        if (any.TryUnpack(out DestroyerPointDataMsg destroyer)) return new DestroyerPointData().FromMsg(destroyer);
        if (any.TryUnpack(out WindproofPointDataMsg windproof)) return new WindproofPointData().FromMsg(windproof);
        if (any.TryUnpack(out JumpPointDataMsg jump)) return new JumpPointData().FromMsg(jump);
        return null;
    }

    /// <summary>The record packed for the wire.</summary>
    public Any Pack() => Any.Pack(ToMsg());

    private protected void SetBase(Com.Quillmoor.Plume.Golf.Messages.Vec3? loc, float w, float distance, int ballLevel)
    {
        location = loc is null ? Vector3.Zero : U.FromMsg(loc);
        weight = w;
        distanceToGoal = distance;
        ballLevelId = ballLevel;
    }

    private protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private protected static Vector3 FromMsgOrZero(Com.Quillmoor.Plume.Golf.Messages.Vec3? v) => v is null ? Vector3.Zero : U.FromMsg(v);
}

/// <summary>A point where a shot was played, with its impulse.</summary>
[QuireDataContract(1)]
public class HitPointData : PointData
{
    public Vector3 impulse;

    /// <summary>A red line along the shot, 0.03 units per unit of impulse.</summary>
    public override void Draw(DebugLines lines) => lines.Line(location, location + impulse * 0.03f, Color.Red);

    public override PointData FromMsg(IMessage message)
    {
        var msg = (HitPointDataMsg)message;
        SetBase(msg.Location, msg.Weight, msg.DistanceToGoal, msg.BallLevelId);
        impulse = FromMsgOrZero(msg.Impulse);
        return this;
    }

    public override IMessage ToMsg() => new HitPointDataMsg
    {
        Location = U.ToMsg(location), Weight = weight, DistanceToGoal = distanceToGoal, Impulse = U.ToMsg(impulse), BallLevelId = ballLevelId,
    };

    public override bool IsFinite() => base.IsFinite() && IsFinite(impulse);
}

/// <summary>A point where the walker buff moved the ball, with where it moved it.</summary>
[QuireDataContract(1)]
public class WalkerPointData : PointData
{
    public Vector3 moveLocation;

    /// <summary>A line to where the walker put the ball.</summary>
    public override void Draw(DebugLines lines) => lines.Line(location, moveLocation, WalkerColor);

    public override PointData FromMsg(IMessage message)
    {
        var msg = (WalkerPointDataMsg)message;
        SetBase(msg.Location, msg.Weight, msg.DistanceToGoal, msg.BallLevelId);
        moveLocation = FromMsgOrZero(msg.MoveLocation);
        return this;
    }

    public override IMessage ToMsg() => new WalkerPointDataMsg
    {
        Location = U.ToMsg(location), Weight = weight, DistanceToGoal = distanceToGoal, MoveLocation = U.ToMsg(moveLocation), BallLevelId = ballLevelId,
    };

    public override bool IsFinite() => base.IsFinite() && IsFinite(moveLocation);
}

/// <summary>A point where the wrecking-ball buff was used.</summary>
[QuireDataContract(1)]
public class DestroyerPointData : PointData
{
    public override void Draw(DebugLines lines) => lines.WireSphere(location, MarkerRadius, DestroyerColor);

    public override PointData FromMsg(IMessage message)
    {
        var msg = (DestroyerPointDataMsg)message;
        SetBase(msg.Location, msg.Weight, msg.DistanceToGoal, msg.BallLevelId);
        return this;
    }

    public override IMessage ToMsg() => new DestroyerPointDataMsg
    {
        Location = U.ToMsg(location), Weight = weight, DistanceToGoal = distanceToGoal, BallLevelId = ballLevelId,
    };
}

/// <summary>A point where the windproof buff was used.</summary>
[QuireDataContract(1)]
public class WindproofPointData : PointData
{
    public override void Draw(DebugLines lines) => lines.WireSphere(location, MarkerRadius, WindproofColor);

    public override PointData FromMsg(IMessage message)
    {
        var msg = (WindproofPointDataMsg)message;
        SetBase(msg.Location, msg.Weight, msg.DistanceToGoal, msg.BallLevelId);
        return this;
    }

    public override IMessage ToMsg() => new WindproofPointDataMsg
    {
        Location = U.ToMsg(location), Weight = weight, DistanceToGoal = distanceToGoal, BallLevelId = ballLevelId,
    };
}

/// <summary>A point where the jump buff was used.</summary>
[QuireDataContract(1)]
public class JumpPointData : PointData
{
    public override void Draw(DebugLines lines) => lines.WireSphere(location, MarkerRadius, JumpColor);

    public override PointData FromMsg(IMessage message)
    {
        var msg = (JumpPointDataMsg)message;
        SetBase(msg.Location, msg.Weight, msg.DistanceToGoal, msg.BallLevelId);
        return this;
    }

    public override IMessage ToMsg() => new JumpPointDataMsg
    {
        Location = U.ToMsg(location), Weight = weight, DistanceToGoal = distanceToGoal, BallLevelId = ballLevelId,
    };
}
