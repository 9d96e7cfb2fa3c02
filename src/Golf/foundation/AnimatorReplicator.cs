using Golf.Platform;

namespace Golf;

/// <summary>
/// A developer's aid: with developer mode on, the digit key 1 records the animator's bool and integer
/// parameters and its base layer's state and time, and the digit key 2 puts them back. Float and
/// trigger parameters are not recorded.
/// </summary>
public class AnimatorReplicator : Behaviour
{
    /// <summary>What the key 1 records.</summary>
    public sealed class Snapshot
    {
        public bool[] bools = [];
        public int[] ints = [];
        public int stateHash;
        public float normalizedTime;
    }

    private Animator? animator;
    public int numBools;
    public int numInts;

    /// <summary>The last recorded snapshot, or null.</summary>
    public Snapshot? snapshot;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        numBools = numInts = 0;
        if (animator is null) return;
        for (int i = 0; i < animator.ParameterCount; i++)
        {
            AnimatorParameterType type = animator.GetParameter(i).Type;
            if (type == AnimatorParameterType.Bool) numBools++;
            else if (type == AnimatorParameterType.Int) numInts++;
        }
    }

    protected override void Update()
    {
        if (!DeveloperMode.Enabled || animator is null) return;
        if (Input.GetKeyDown(Key.Digit1)) Record();
        else if (Input.GetKeyDown(Key.Digit2)) Restore();
    }

    /// <summary>Records the bool and integer parameters in parameter order and the base layer's state.</summary>
    public void Record()
    {
        if (animator is null) return;
        var recorded = new Snapshot { bools = new bool[numBools], ints = new int[numInts] };
        int b = 0, n = 0;
        for (int i = 0; i < animator.ParameterCount; i++)
        {
            AnimatorParameterInfo parameter = animator.GetParameter(i);
            if (parameter.Type == AnimatorParameterType.Bool && b < recorded.bools.Length) recorded.bools[b++] = animator.GetBool(parameter.NameHash);
            else if (parameter.Type == AnimatorParameterType.Int && n < recorded.ints.Length) recorded.ints[n++] = animator.GetInteger(parameter.NameHash);
        }
        AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(0);
        recorded.stateHash = state.FullPathHash;
        recorded.normalizedTime = state.NormalizedTime;
        snapshot = recorded;
    }

    /// <summary>Sets the recorded parameters back in parameter order, then plays the recorded state at its time; nothing without a record.</summary>
    public void Restore()
    {
        if (animator is null || snapshot is not { } recorded) return;
        int b = 0, n = 0;
        for (int i = 0; i < animator.ParameterCount; i++)
        {
            AnimatorParameterInfo parameter = animator.GetParameter(i);
            if (parameter.Type == AnimatorParameterType.Bool && b < recorded.bools.Length) animator.SetBool(parameter.NameHash, recorded.bools[b++]);
            else if (parameter.Type == AnimatorParameterType.Int && n < recorded.ints.Length) animator.SetInteger(parameter.NameHash, recorded.ints[n++]);
        }
        animator.Play(recorded.stateHash, 0, recorded.normalizedTime);
    }
}
