using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The jump buff: marks the ball with a jump power from the pick to the turn's end or a cancel; the
/// ball turns upright and plays its "Jump" animation on both clients.
/// </summary>
public class JumpConsumable : ShotEffectConsumable
{
    /// <summary>The jump starts (with its power) or ends on the other client.</summary>
    public class JumpSnapshot : ReplicatedObjectSnapshot
    {
        public int playerIndex;
        public bool activation;
        public float jumpPower;
    }

    public float jumpPower = 70f;

    /// <summary>The mark on the ball, null before the activation and after the clean-up.</summary>
    public BallJumpBuff? jumpBuff;

    public override IEnumerable<GameJob> Activate(PlayerState player)
    {
        foreach (GameJob job in base.Activate(player)) yield return job;
        InitJump(player, jumpPower);
        EndActivation();
    }

    /// <summary>Marks the participant's ball, resets its rotation (body and object) and plays its "Jump" trigger.</summary>
    public void InitJump(PlayerState owner, float power)
    {
        Replicator?.Replicate(new JumpSnapshot { playerIndex = owner.Index, activation = true, jumpPower = power });
        if (owner.Ball is not { } ball || !IsPresent(ball)) return;
        jumpBuff = ball.AddComponent<BallJumpBuff>();
        jumpBuff.jumpPower = power;
        if (owner.BallPhysics is { } body)
        {
            body.state.rotation = Quaternion.Identity;
            body.state.invRotation = Quaternion.Identity;
        }
        ball.Transform.Rotation = Quaternion.Identity;
        if (ball.GetComponent<Animator>() is { } animator && IsPresent(animator)) animator.SetTrigger("Jump");
    }

    protected override void RecordUse(BallMovementControl ball) => ball.UseJump();

    /// <summary>Takes the mark off the ball, here and on the other client.</summary>
    public override void CleanUp()
    {
        Replicator?.Replicate(new JumpSnapshot { activation = false, jumpPower = 0f });
        RemoveMark();
    }

    [ReplicationSnapshotHandler]
    public void HandleJumpSnapshot(JumpSnapshot snapshot)
    {
        if (!snapshot.activation)
        {
            RemoveMark();
            return;
        }
        if (PlayerFromSnapshot(snapshot.playerIndex, nameof(JumpSnapshot)) is not { } owner) return;
        player = owner;
        InitJump(owner, snapshot.jumpPower);
    }

    private void RemoveMark()
    {
        if (IsPresent(jumpBuff)) Destroy(jumpBuff!);
        jumpBuff = null;
    }
}
