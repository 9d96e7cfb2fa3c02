using System.Numerics;

namespace Golf;

/// <summary>A point of the bot's point cloud: where a winning ball passed and how many shots it still needed.</summary>
[QuireDataContract(1)]
public class PointData
{
    public Vector3 location;
    public float weight;
    public float distanceToGoal;
    public int ballLevelId;
}

/// <summary>A point where a shot was played, with its impulse.</summary>
[QuireDataContract(1)]
public class HitPointData : PointData
{
    public Vector3 impulse;
}

/// <summary>A point where the walker buff moved the ball, with where it moved it.</summary>
[QuireDataContract(1)]
public class WalkerPointData : PointData
{
    public Vector3 moveLocation;
}

/// <summary>A point where the wrecking-ball buff was used.</summary>
[QuireDataContract(1)]
public class DestroyerPointData : PointData
{
}

/// <summary>A point where the windproof buff was used.</summary>
[QuireDataContract(1)]
public class WindproofPointData : PointData
{
}

/// <summary>A point where the jump buff was used.</summary>
[QuireDataContract(1)]
public class JumpPointData : PointData
{
}
