using Golf.Platform;

namespace Golf;

/// <summary>
/// The rolling sound of the ball on turn, on the sound manager's ball source: it sounds while the
/// ball is seen moving and follows the effects setting every frame.
/// </summary>
public sealed class BallSound : Behaviour
{
    public BallMovementControl? ballMovementControl;

    /// <summary>The rolling sound's clip name under content/sounds.</summary>
    public string ballParticles = "";

    public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = SoundManager.instance?.ballSource;
        if (audioSource is not null) audioSource.clip = ballParticles.Length == 0 ? null : AudioClip.Load(ballParticles);
    }

    protected override void Update()
    {
        if (audioSource is null || !IsCurrentBall) return;
        audioSource.mute = !SoundManager.IsSfxEnabled;
        bool moving = ballMovementControl is not null && ballMovementControl.HasInferredVelocity;
        if (moving && !audioSource.isPlaying) audioSource.Play();
        else if (!moving && audioSource.isPlaying) audioSource.Stop();
    }

    protected override void OnDisable()
    {
        if (audioSource is { isPlaying: true } && IsCurrentBall) audioSource.Stop();
    }

    private bool IsCurrentBall => ReferenceEquals(GameState.CurrentBall, SceneObject);
}
