namespace Golf;

/// <summary>
/// What the environment does to one body in the current step: the product of the damping, impact
/// and restitution factors of every affector collected so far, the last overrides, and the largest
/// rest threshold. A custom body resets it at the start of each step and adds its own affectors
/// first, then those of the objects it meets, in the order met.
/// </summary>
public sealed class EnvironmentEffect
{
    /// <summary>Affectors beyond this many in one step are dropped.</summary>
    public const int Capacity = 10;

    public float linearDamping = 1f;
    public float angularDamping = 1f;
    public float linearDampingOverride = -1f;
    public float angularDampingOverride = -1f;
    public float minLinearVelocity;
    public float impactScale = 1f;
    public float restitutionScale = 1f;
    public int numAffectors;
    public readonly EnvironmentAffector[] affectors = new EnvironmentAffector[Capacity];

    public int NumAffectors => numAffectors;

    public EnvironmentAffector GetAffector(int i) => affectors[i];

    public void Reset()
    {
        linearDamping = 1f;
        angularDamping = 1f;
        linearDampingOverride = -1f;
        angularDampingOverride = -1f;
        minLinearVelocity = 0f;
        impactScale = 1f;
        restitutionScale = 1f;
        // The slots beyond the count are left as they are: only the count says what is collected.
        numAffectors = 0;
    }

    /// <summary>Folds in one affector; a full effect or an affector already collected this step is left out.</summary>
    public void AddAffector(EnvironmentAffector affector)
    {
        if (numAffectors == affectors.Length) return;
        for (int i = 0; i < numAffectors; i++)
            if (ReferenceEquals(affectors[i], affector)) return;

        linearDamping *= affector.linearDampingMult;
        angularDamping *= affector.angularDampingMult;
        impactScale *= affector.impactScale;
        restitutionScale *= affector.restitutionScale;
        if (affector.linearDampingOverride >= 0f) linearDampingOverride = affector.linearDampingOverride;
        if (affector.angularDampingOverride >= 0f) angularDampingOverride = affector.angularDampingOverride;
        if (affector.minLinearVelocity > minLinearVelocity) minLinearVelocity = affector.minLinearVelocity;
        affectors[numAffectors++] = affector;
    }
}
