using Golf.Platform;

namespace Golf;

/// <summary>A ripple strength for its material's "_SomeFloat": held at 1 while Space is down, then fading at <see cref="Speed"/> per second.</summary>
public class UIWaterRipples : Behaviour
{
#pragma warning disable IDE1006 // the material value's own name
    public float _SomeFloat;
#pragma warning restore IDE1006
    public float Speed = 1f;
    public MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_SomeFloat > 0f) _SomeFloat -= Time.DeltaTime * Speed;
        if (_SomeFloat < 0f) _SomeFloat = 0f;
        if (Input.GetKey(Key.Space)) _SomeFloat = 1f;
        rend?.material?.SetFloat("_SomeFloat", _SomeFloat);
    }
}
