/*
 * Checks that AnimatorReplicator takes a snapshot of an animator on key 1 and restores it on key
 * 2, and only in developer mode. The constructor builds an object with an animator of five
 * parameters and two states, then adds the replicator and runs a frame. Tests change the animator,
 * send a key through Backend's input frames and step the host so that the replicator can react.
 * Developer mode and the input state are static, so Dispose resets both.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The developer's animator record and restore on the digit keys 1 and 2.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class AnimatorReplicatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Animator animator;
    private readonly AnimatorReplicator replicator;

    public AnimatorReplicatorTests()
    {
        var obj = new SceneObject("animated");
        animator = obj.AddComponent<Animator>();
        // Two bools and one int give the expected counts of 2 and 1; the float and the trigger
        // belong to neither.
        animator.controller = new AnimatorController
        {
            parameters =
            [
                new AnimatorParameter { name = "open", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "speed", type = AnimatorParameterType.Float },
                new AnimatorParameter { name = "level", type = AnimatorParameterType.Int },
                new AnimatorParameter { name = "jump", type = AnimatorParameterType.Trigger },
                new AnimatorParameter { name = "lit", type = AnimatorParameterType.Bool },
            ],
            layers = [new AnimatorLayer { name = "Base", defaultState = "Idle", states = [new AnimatorState { name = "Idle" }, new AnimatorState { name = "Run" }] }],
        };
        replicator = obj.AddComponent<AnimatorReplicator>();
        host.Step();
    }

    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        host.Dispose();
        Backend.ResetInput();
    }

    /// <summary>
    /// The key is marked as pressed in the first input frame only. The second frame sets no key, so
    /// one call stands for a single press.
    /// </summary>
    private void Press(Key key)
    {
        Backend.BeginInputFrame();
        Backend.SetKey(key, held: true, pressed: true, released: false);
        Backend.EndInputFrame();
        host.Step();
        Backend.BeginInputFrame();
        Backend.EndInputFrame();
        host.Step();
    }

    [Fact]
    public void Key_1_records_the_bools_ints_and_state_and_key_2_puts_them_back_leaving_floats_alone()
    {
        DeveloperMode.Enabled = true;
        Assert.Equal((2, 1), (replicator.numBools, replicator.numInts));
        // The other bool, lit, is left unset, so the snapshot must hold false for it as well as
        // true for open.
        animator.SetBool("open", true);
        animator.SetInteger("level", 3);
        animator.SetFloat("speed", 1f);
        Press(Key.Digit1);

        // Everything recorded is changed here, so a value the restore missed would show up below.
        animator.SetBool("open", false);
        animator.SetBool("lit", true);
        animator.SetInteger("level", 7);
        animator.SetFloat("speed", 2f);
        animator.Play("Run", 0, 0f);
        // Lets Run take effect first; otherwise finding Idle at the end would prove nothing.
        host.Step();
        Press(Key.Digit2);

        // The speed was 1 at the recording and 2 afterwards; it stays 2 because floats are not
        // restored.
        Assert.Equal((true, false, 3, 2f), (animator.GetBool("open"), animator.GetBool("lit"), animator.GetInteger("level"), animator.GetFloat("speed")));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void The_keys_do_nothing_outside_developer_mode_and_key_2_nothing_without_a_record()
    {
        // Developer mode is still off here, so no snapshot is made and key 2 below has nothing to
        // restore.
        Press(Key.Digit1);
        Assert.Null(replicator.snapshot);
        DeveloperMode.Enabled = true;
        animator.SetInteger("level", 5);
        Press(Key.Digit2);
        Assert.Equal(5, animator.GetInteger("level"));
        Assert.Null(replicator.snapshot);
    }
}
