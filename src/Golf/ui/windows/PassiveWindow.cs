namespace Golf;

/// <summary>A window whose per-frame, freeze, unfreeze and finish hooks do nothing: it only reacts to its own buttons.</summary>
public abstract class PassiveWindow<T> : AWindow<T> where T : Golf.Platform.Component
{
    protected PassiveWindow(string path, ESortLayer sortLayer) : base(path, sortLayer)
    {
    }

    public override void Update() { }

    protected override void OnFreeze() { }

    protected override void OnUnfreeze() { }

    protected override void OnFinish() { }
}
