using Golf.Platform;

namespace Golf;

/// <summary>A test control of the coin-transfer effect: a click bursts the effect's animator.</summary>
public class CoinsTransferTestButton : Behaviour
{
    public Animator? animator;
    public Button? button;

    protected override void Start() => button?.onClick.AddListener(() => animator?.SetTrigger("Burst"));
}
