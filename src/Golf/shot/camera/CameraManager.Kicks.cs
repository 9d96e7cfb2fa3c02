namespace Golf;

// Until the camera rig plays its shakes and hit kicks, the manager records what it was asked to
// play, in order, so the effects that ask can be checked.
public partial class CameraManager
{
    /// <summary>The kicks asked for so far: "Shake ShortImpulse", "Hit".</summary>
    public readonly List<string> playedKicks = new();

    public void PlayShakeAnim(ShakeAnim.Id id) => playedKicks.Add(id == ShakeAnim.Id.ShortImpulse ? "Shake ShortImpulse" : "Shake " + id);

    public void PlayHitAnim() => playedKicks.Add("Hit");
}
