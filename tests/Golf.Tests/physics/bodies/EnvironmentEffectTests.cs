/*
 * Checks how environment affectors fold into one combined effect, and how a body lists an affector
 * placed on it. Two tests feed an EnvironmentEffect by hand through AddAffector and need no
 * managers; the last sets them up and adds the component to a ball. The factors used are 0.5, 1
 * and 2, so their products are exact in floating point and can be compared without a tolerance.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class EnvironmentEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An override of -1 stands for none, which leaves 0 free as a real value.
    /// </summary>
    private static EnvironmentAffector Affector(float linearMult = 1f, float linearOverride = -1f, float angularOverride = -1f, float minVelocity = 0f)
    {
        EnvironmentAffector a = new SceneObject("surface").AddComponent<EnvironmentAffector>();
        a.linearDampingMult = linearMult;
        a.linearDampingOverride = linearOverride;
        a.angularDampingOverride = angularOverride;
        a.minLinearVelocity = minVelocity;
        a.impactScale = 0.5f;
        a.restitutionScale = 2f;
        return a;
    }

    /// <summary>
    /// Three factors of 0.5 give 0.125 and three of 2 give 8. The second override, 0.5, replaces
    /// 0.2, and the third affector's -1 leaves it. The rest threshold of 0.3 survives the lower 0.1
    /// and 0 that come later.
    /// </summary>
    [Fact]
    public void Products_overrides_and_the_rest_threshold_fold_in_affector_by_affector()
    {
        var effect = new EnvironmentEffect();
        effect.AddAffector(Affector(0.5f, linearOverride: 0.2f, minVelocity: 0.3f));
        effect.AddAffector(Affector(0.5f, linearOverride: 0.5f, angularOverride: 0.7f, minVelocity: 0.1f));
        effect.AddAffector(Affector(0.5f));   // -1 overrides leave the previous ones
        Assert.Equal(0.125f, effect.linearDamping);
        Assert.Equal(0.5f, effect.linearDampingOverride);
        Assert.Equal(0.7f, effect.angularDampingOverride);
        Assert.Equal(0.3f, effect.minLinearVelocity);
        Assert.Equal(0.125f, effect.impactScale);
        Assert.Equal(8f, effect.restitutionScale);
        Assert.Equal(3, effect.NumAffectors);

        effect.Reset();
        Assert.Equal((1f, 1f, -1f, -1f, 0f, 1f, 1f, 0),
            (effect.linearDamping, effect.angularDamping, effect.linearDampingOverride, effect.angularDampingOverride,
             effect.minLinearVelocity, effect.impactScale, effect.restitutionScale, effect.NumAffectors));
    }

    [Fact]
    public void An_affector_counts_once_per_step_and_an_eleventh_is_dropped()
    {
        var effect = new EnvironmentEffect();
        EnvironmentAffector first = Affector(0.5f);
        effect.AddAffector(first);
        effect.AddAffector(first);
        Assert.Equal(0.5f, effect.linearDamping);
        // One slot of ten is already taken, so nine of these fit: others[8] lands at index 9, and
        // others[9] is dropped with no effect on the product.
        var others = Enumerable.Range(0, 10).Select(_ => Affector(0.5f)).ToArray();
        foreach (EnvironmentAffector a in others) effect.AddAffector(a);
        Assert.Equal(10, effect.NumAffectors);
        Assert.Equal(MathF.Pow(0.5f, 10), effect.linearDamping);
        Assert.Same(others[8], effect.GetAffector(9));
    }

    [Fact]
    public void An_affector_on_a_body_acts_on_it_until_destroyed()
    {
        Course.Managers();
        BallCustomPhysics ball = Course.Ball(System.Numerics.Vector3.Zero, gravity: 0f);
        EnvironmentAffector own = ball.SceneObject.AddComponent<EnvironmentAffector>();
        // The affector is listed as soon as it is added, with no frame between, while its removal
        // is checked after one.
        Assert.Same(own, ball.environmentAffectors[0]);
        EngineObject.Destroy(own);
        host.Step();
        Assert.Equal(0, ball.environmentAffectors.Count);
    }
}
