using Golf.Platform;

namespace Golf;

/// <summary>One full-screen pass over the picture of the camera on its object, through <see cref="EffectMaterial"/>.</summary>
public class ImageEffect : Behaviour
{
    public Material? EffectMaterial;

    private Camera? subject;
    private Action<RenderTexture, RenderTexture?>? pass;

    protected override void OnEnable()
    {
        subject = GetComponent<Camera>();
        pass ??= OnRenderImage;
        if (subject is not null) subject.RenderImage += pass;
    }

    protected override void OnDisable()
    {
        if (subject is not null && pass is not null) subject.RenderImage -= pass;
    }

    private void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, EffectMaterial);
}
