namespace Golf;

/// <summary>The club type that keys every bag and deck; the ground under the ball picks the type a shot uses.</summary>
public enum EGearType
{
    None = 0,
    Driver = 1,
    Putter = 2,
    Iron = 3,
    SandWedge = 4,
    Rough = 5,
}
