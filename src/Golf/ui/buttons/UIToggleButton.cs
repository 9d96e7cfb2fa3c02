using Golf.Platform;

namespace Golf;

/// <summary>
/// A two-state switch made of a plain button: each click flips <see cref="currentState"/>, shows the
/// on or off sprite and text, and tells <see cref="onChangeState"/>.
/// </summary>
public class UIToggleButton : Behaviour
{
    public Sprite? onSprite;
    public Sprite? offSprite;
    public SceneObject? onText;
    public SceneObject? offText;
    public Image? image;
    public Action<bool>? onChangeState;
    public bool currentState;

    /// <summary>Sets the state (calling back once with it) and makes every click flip it.</summary>
    public void Init(bool initialState, Action<bool> callback)
    {
        onChangeState = callback;
        SetState(initialState);
        GetComponent<Button>()?.onClick.SetListener(() => SetState(!currentState));
    }

    public void SetState(bool state)
    {
        currentState = state;
        if (image is not null) image.Sprite = state ? onSprite : offSprite;
        onText?.SetActive(state);
        offText?.SetActive(!state);
        onChangeState?.Invoke(state);
    }
}
