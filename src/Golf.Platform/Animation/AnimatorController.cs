namespace Golf.Platform;

/// <summary>
/// The definition an <see cref="Animator"/> plays: parameters and layers of states with clips and
/// transitions. Shared data: many animators may play one controller, each with its own parameter
/// values, states and state behaviours. It is checked (and compiled) once, when loaded from a file
/// or when an animator first uses it; change it only before that.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    private ControllerModel? model;

    public List<AnimatorParameter> parameters = [];

    /// <summary>Layer 0 first; later layers override the values they animate, by their weight.</summary>
    public List<AnimatorLayer> layers = [];

    /// <summary>The checked form; throws an <see cref="InvalidOperationException"/> naming the problem.</summary>
    internal ControllerModel Model => model ??= ControllerModel.Compile(this);

    protected override void OnLoaded()
    {
        try
        {
            _ = Model;
        }
        catch (InvalidOperationException e)
        {
            throw new ContentLoadException(ResourcePath + ".json", null, e.Message);
        }
    }
}
