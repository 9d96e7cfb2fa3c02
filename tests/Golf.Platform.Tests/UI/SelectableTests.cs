/*
 * Checks how a Selectable turns pointer events and its Interactable flag into visible states,
 * using buttons. The tests call the pointer handlers directly, so no event system or raycast takes
 * part and the order of the calls is the whole input. They cover swapped sprites, the transition
 * hook that a subclass can override, and animator triggers.
 */
using System.Numerics;
using static Golf.Platform.Tests.AnimFixtures;

namespace Golf.Platform.Tests;

public sealed class SelectableTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    private sealed class RecordingButton : Button
    {
        /// <summary>
        /// Keeps each transition in order, together with its instant flag; since the override does
        /// not call the base method, nothing is drawn or animated.
        /// </summary>
        public readonly List<(SelectionState, bool)> shown = new();

        protected override void DoStateTransition(SelectionState state, bool instant) => shown.Add((state, instant));
    }

    [Fact]
    public void Sprite_swap_shows_each_states_sprite_and_the_images_own_one_when_normal()
    {
        Image image = ui.Add<Image>("button");
        Sprite own = SpriteShapes.Sprite("Square", 4), pressed = SpriteShapes.Sprite("Circle", 8), disabled = SpriteShapes.Sprite("Checkmark", 8);
        image.Sprite = own;
        Button button = image.SceneObject.AddComponent<Button>();
        button.transition = SelectableTransition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressed, disabledSprite = disabled };
        var data = new PointerEventData(null);
        button.OnPointerEnter(data);
        button.OnPointerDown(data);
        Assert.Same(pressed, image.ActiveSprite);
        button.OnPointerUp(data);
        // The pointer is still inside after the release, but the sprite state names no highlighted
        // sprite, so the override is cleared and the image's own sprite shows.
        Assert.Null(image.OverrideSprite);
        button.Interactable = false;
        Assert.Same(disabled, image.ActiveSprite);
        button.Interactable = true;
        Assert.Same(own, image.ActiveSprite);
    }

    [Fact]
    public void An_overridden_transition_sees_every_state_change_once_and_the_first_at_once_and_a_press_dragged_off_is_not_pressed()
    {
        RecordingButton button = ui.Add<RecordingButton>("button");
        var data = new PointerEventData(null);
        button.OnPointerEnter(data);
        button.OnPointerEnter(data);
        button.OnPointerDown(data);
        button.OnPointerExit(data);
        button.OnPointerUp(data);
        // The second enter adds no entry because the state is already Highlighted. Leaving while
        // held gives Normal, and the later release changes nothing more, so five calls yield three
        // entries after the initial instant one.
        Assert.Equal(new[]
        {
            (SelectionState.Normal, true), (SelectionState.Highlighted, false), (SelectionState.Pressed, false), (SelectionState.Normal, false),
        }, button.shown);
    }

    [Fact]
    public void The_animation_transition_sets_the_states_trigger_and_clears_the_others()
    {
        Button button = ui.Add<Image>("button").SceneObject.AddComponent<Button>();
        button.transition = SelectableTransition.Animation;
        // The trigger names must match the state names that the button sets. The only state, Idle,
        // is given no transitions here, so no trigger is consumed before GetBool reads it.
        Animator animator = ManualAnimator(button.SceneObject, Controller(
            [Parameter("Normal", AnimatorParameterType.Trigger), Parameter("Highlighted", AnimatorParameterType.Trigger),
             Parameter("Pressed", AnimatorParameterType.Trigger), Parameter("Disabled", AnimatorParameterType.Trigger)],
            State("Idle", null)));
        var data = new PointerEventData(null);
        button.OnPointerEnter(data);
        button.OnPointerDown(data);
        Assert.True(animator.GetBool("Pressed"));
        Assert.False(animator.GetBool("Highlighted"));
        button.Interactable = false;
        Assert.True(animator.GetBool("Disabled"));
        Assert.False(animator.GetBool("Pressed"));
    }
}
