using Golf.Platform;

namespace Golf;

/// <summary>Keeps the graphic beside it out of every mask's clip, frame after frame.</summary>
public sealed class MaskableIgnoreMask : Behaviour
{
    public MaskableGraphic? g;

    protected override void Start() => g = GetComponent<MaskableGraphic>();

    protected override void Update()
    {
        if (g is null || !IsPresent(g)) g = GetComponent<MaskableGraphic>();
        if (g is not null) g.Maskable = false;
    }
}
