namespace Golf;

/// <summary>A light record of the exit a coop animation plays for; scenes may call <see cref="Play"/>. It simulates nothing.</summary>
public class ChickenCoopAnimationInstance : FastComponent
{
    public PhasingExit? exit;

    public void Play(PhasingExit chosen) => exit = chosen;
}
