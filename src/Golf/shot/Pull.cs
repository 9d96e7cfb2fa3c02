using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The aim of the shot being prepared (<see cref="state"/>) and what it makes with the current
/// player's club and buffs: power, direction, impulse and the hit record. The local pull input, the
/// bot and the watcher's replay share it. Every derived value is for the player on turn; without one
/// (no caller asks then) the club's stats read as none: power 1, no bonus, no jump.
/// </summary>
public class Pull : SceneSingleton<Pull>
{
    public const float MinPower = 1f;

    /// <summary>The club type whose shots leave the ground.</summary>
    public const int JumpingClubType = (int)EGearType.SandWedge;

    public readonly PullState state = new();

    /// <summary>Whether a new pull may start.</summary>
    public bool canPull;

    /// <summary><see cref="Power"/>, refreshed each frame of a pull, for the debug tools.</summary>
    public float DebugPullPower;

    /// <summary>Whether a new pull may start; every set is logged and offered to the HUD and the watching client.</summary>
    public bool CanPull
    {
        get => canPull;
        set
        {
            DebugDraw.LogOk("Can Pull = " + value, 0, 5f);
            canPull = value;
            PullInput.SetUICanPull(value);
        }
    }

    /// <summary>A pull is in progress, local or mirrored.</summary>
    public bool IsPulling { get; private set; }

    public float NormalizedPower => state.normalizedPower;
    public bool HasValidPull => state.normalizedPower > 0f;
    public Vector3 StartLocation => state.startLocation;
    public Vector3 FlatDirection => state.flatDirection;
    public float VerticalSpin => state.verticalSpin;

    /// <summary>The current player's club at its level; null without a player on turn.</summary>
    public GearUpgradeModel? ClubParams => GameState.CurrentPlayer?.ClubParams.GetUpgradeModel();

    /// <summary>The jump buff's power while the ball carries one, else the club's power.</summary>
    public float MaxPower
    {
        get
        {
            float jump = GameState.CurrentPlayer?.JumpBuffPower ?? 0f;
            return jump != 0f ? jump : (float)(ClubParams?.power ?? MinPower);
        }
    }

    public float Power => float.Lerp(MinPower, MaxPower, ScalarMath.Clamp01(state.normalizedPower)) * PowerBonus;

    public bool IsJumpingClub =>
        ClubParams is { } club && Model.Get().gear is { } gear && gear.TryGetValue(club.gearId, out GearModel? model) && model.type == JumpingClubType;

    public bool JumpEnabled => IsJumpingClub || (GameState.CurrentPlayer?.JumpBuffPower ?? 0f) > 0f;

    /// <summary>The upward tilt of the shot in degrees: the configuration's jump angle for a jump, else 0.</summary>
    public float JumpAngle => JumpEnabled ? Model.Get().jumpAngle : 0f;

    /// <summary>The flat direction tilted up by the jump angle in its own vertical plane.</summary>
    public Vector3 DesiredDirection
    {
        get
        {
            float radians = JumpAngle * ScalarMath.Deg2Rad;
            return MathF.Cos(radians) * state.flatDirection + MathF.Sin(radians) * Vector3.UnitY;
        }
    }

    public Vector3 DesiredImpulse => DesiredDirection * Power;
    public Vector3 MaxImpulse => DesiredDirection * MaxPower;
    public float MinVerticalSpin => -(float)(ClubParams?.back_spin ?? 0d);
    public float MaxVerticalSpin => (float)(ClubParams?.top_spin ?? 0d);

    /// <summary>The hit of the current aim: the club's rough resistance in both fields, reported, at the ball's centre.</summary>
    public HitParams GetHitParams()
    {
        float roughResistance = (float)(ClubParams?.rough_resistance ?? 0d);
        return new HitParams
        {
            direction = DesiredDirection,
            power = Power,
            verticalSpin = state.verticalSpin,
            linearRoughResistance = roughResistance,
            angularRoughResistance = roughResistance,
            doReportHit = true,
        };
    }

    /// <summary>
    /// The normalised power that gives an impulse of that strength, the inverse of <see cref="Power"/>.
    /// A club whose power is the minimum has only one strength, so any impulse maps to 0 there.
    /// </summary>
    public float GetNormalizedPowerForImpulse(Vector3 impulse)
    {
        float range = MaxPower - MinPower;
        float bonus = PowerBonus;
        if (range == 0f || bonus == 0f) return 0f;
        float normalized = (impulse.Length() / bonus - MinPower) / range;
        return float.IsFinite(normalized) ? ScalarMath.Clamp01(normalized) : 0f;
    }

    public void InvokeBeginPull()
    {
        IsPulling = true;
        if (Sounds() is { } sounds) sounds.PlaySingle(sounds.pullSound, false, SoundManager.ESoundTag.NONE, true);
        SceneLookup.Find<GlobalEvents>()?.pullBeginEvent.Raise();
    }

    public void InvokeEndPull()
    {
        if (Sounds() is { } sounds) sounds.StopSound(sounds.pullSound);
        IsPulling = false;
    }

    public void InvokeAbortPull()
    {
        if (Sounds() is { } sounds) sounds.StopSound(sounds.pullSound);
        DebugDraw.LogOk("IsPulling = false (abort)", 0, 5f);
        IsPulling = false;
        SceneLookup.Find<GlobalEvents>()?.pullAbortEvent.Raise();
    }

    protected override void Update()
    {
        if (IsPulling) DebugPullPower = Power;
    }

    private static float PowerBonus => GameState.CurrentPlayer?.PowerBonus ?? 1f;

    private static SoundManager? Sounds() => SoundManager.instance is { } sounds && IsPresent(sounds) ? sounds : null;
}
