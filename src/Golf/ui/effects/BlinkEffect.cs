using Golf.Platform;

namespace Golf;

/// <summary>
/// A shine sweeping over the image beside it, drawn by the shader "UI/Blink" (looping) or
/// "UI/BlinkTimed" (from the moment it was enabled, on "_TimeF"). The image gets its own material
/// while enabled; values are sent to it only when they change. With <see cref="playOneTime"/> a
/// timed shine disables the component once it has run its delay and one sweep.
/// </summary>
public class BlinkEffect : Behaviour
{
    public const string LoopingShader = "UI/Blink";
    public const string TimedShader = "UI/BlinkTimed";

    public Texture? blinkTexture;
    public float blinkWidth = 0.2f;
    public float blinkAngle = 20f;
    public float blinkTime = 1f;
    public float delayTime = 1f;
    public float scrollWidth;
    public bool isTimed;
    public bool playOneTime;

    public Image? image;
    public Material? material;
    public float lastWidth, lastScrollWidth, lastHeight, lastBlinkWidth, lastBlinkAngle, lastBlinkTime, lastDelayTime;
    public float startTime;

    protected override void OnEnable()
    {
        image = GetComponent<Image>();
        if (image is null) return;
        material = new Material(Color.White, isTimed ? TimedShader : LoopingShader) { name = "Blink" };
        image.Material = material;
        startTime = Time.GameTime;
        material.SetTexture("_BlinkTex", blinkTexture);
        Rect r = image.RectTransform.Rect;
        SendWidth(r.Width);
        SendHeight(r.Height);
        SendBlinkWidth();
        SendAngle();
        SendBlinkTime();
        SendDelay();
        SendScrollWidth();
    }

    protected override void Update()
    {
        if (image is null || material is null) return;
        Rect r = image.RectTransform.Rect;
        if (r.Width != lastWidth) SendWidth(r.Width);
        if (r.Height != lastHeight) SendHeight(r.Height);
        if (blinkWidth != lastBlinkWidth) SendBlinkWidth();
        if (blinkAngle != lastBlinkAngle) SendAngle();
        if (blinkTime != lastBlinkTime) SendBlinkTime();
        if (delayTime != lastDelayTime) SendDelay();
        if ((scrollWidth > 0f && scrollWidth != lastScrollWidth) || (scrollWidth == 0f && lastWidth != lastScrollWidth)) SendScrollWidth();
        if (isTimed)
        {
            float elapsed = Time.GameTime - startTime;
            material.SetFloat("_TimeF", elapsed);
            if (playOneTime && elapsed >= blinkTime + delayTime) Enabled = false;
        }
        else
        {
            // The looping shine runs on game time, which the shader reads as a global.
            Shader.SetGlobalFloat("_UITime", Time.GameTime);
        }
        image.SetMaterialDirty();
    }

    protected override void OnDisable()
    {
        if (image is not null && IsPresent(image)) image.Material = null!;
        material = null;
    }

    private void SendWidth(float width)
    {
        lastWidth = width;
        material!.SetFloat("_Width", width);
    }

    private void SendHeight(float height)
    {
        lastHeight = height;
        material!.SetFloat("_Height", height);
    }

    private void SendBlinkWidth()
    {
        lastBlinkWidth = blinkWidth;
        material!.SetFloat("_BlinkWidth", blinkWidth);
    }

    private void SendAngle()
    {
        lastBlinkAngle = blinkAngle;
        material!.SetFloat("_Angle", blinkAngle);
    }

    private void SendBlinkTime()
    {
        lastBlinkTime = blinkTime;
        material!.SetFloat("_Speed", blinkTime);
    }

    private void SendDelay()
    {
        lastDelayTime = delayTime;
        material!.SetFloat("_Delay", delayTime);
    }

    private void SendScrollWidth()
    {
        lastScrollWidth = scrollWidth > 0f ? scrollWidth : lastWidth;
        Log.Info($"Set scroll width {lastScrollWidth}");
        material!.SetFloat("_ScrollWidth", lastScrollWidth);
    }
}
