/*
 * Checks how UI components change the graphics, materials and animators around them when a
 * property changes, a press arrives or time passes. A typical test builds a small tree of
 * SceneObjects under the stage, sets component fields by hand, and steps the stage so that frame
 * updates run before the asserts; setters and rebuilds that act at once are checked without a
 * step. InactiveLooks and PressController prepare the larger setups, and the tests read back the
 * objects they made. xUnit makes a new instance for each case, so each one starts with its own
 * stage, and the shared collection keeps the cases from running in parallel.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Inactive looks, the press animation, the two-state switch, colour interpolators, the bend strip,
/// the shine and the score plaques.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ButtonStateTests : IDisposable
{
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private readonly UiStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Each call makes a new texture and a new sprite, so two results are never the same object and
    /// Assert.Same can tell which of them an image shows. The sprite covers the whole 8 by 8
    /// texture.
    /// </summary>
    private static Sprite NewSprite() => Sprite.Create(new Texture2D(8, 8), new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Image, Label and Outline are the live components, whose values change as the button
    /// switches. Normal and Inactive keep the two sprites apart from the image, so a test can still
    /// name the expected one after a swap.
    /// </summary>
    private sealed record Looks(Button Button, Image Image, Sprite Normal, Sprite Inactive, Text Label, PlumeOutline Outline);

    /// <summary>A blue button with a sprite, a red label with a blue outline below it, all with inactive looks.</summary>
    private Looks InactiveLooks(bool interactable)
    {
        var obj = new SceneObject("button", stage.Root);
        Image image = obj.AddComponent<Image>();
        Sprite normal = NewSprite(), inactive = NewSprite();
        image.Sprite = normal;
        image.Color = Blue;
        Button button = obj.AddComponent<Button>();
        // With the button's own transition off, a colour change seen on the image comes from the
        // inactive look and not from the button's state tint.
        button.transition = SelectableTransition.None;
        button.Interactable = interactable;
        InactiveImage look = obj.AddComponent<InactiveImage>();
        look.color = Grey;
        look.sprite = inactive;
        obj.AddComponent<InactiveButton>();
        var label = new SceneObject("label", obj.Transform);
        Text text = label.AddComponent<Text>();
        text.Color = Red;
        label.AddComponent<InactiveText>().color = Grey;
        PlumeOutline outline = label.AddComponent<PlumeOutline>();
        outline.effectColor = Blue;
        label.AddComponent<InactiveOutline>().color = Grey;
        // One frame runs before the handles go out, so a caller that changes a colour afterwards
        // does so on components that have already had their first update.
        stage.Step();
        return new Looks(button, image, normal, inactive, text, outline);
    }

    /// <summary>
    /// The look to restore has to be taken at the moment of the switch. A component that remembered
    /// the plain blue from its first frame would bring back (0, 0, 1) instead of the (0, 0.2, 1)
    /// set here, and the exact comparison at the end would fail.
    /// </summary>
    [Fact]
    public void An_interactable_button_keeps_its_look_until_it_first_becomes_inactive_and_gets_it_back_exactly()
    {
        Looks looks = InactiveLooks(interactable: true);
        looks.Image.Color = new Color(0f, 0.2f, 1f, 1f); // changed by the screen before any switch
        // Three idle frames must leave the image alone: while the button has never been inactive,
        // nothing may write a remembered or an inactive colour to it.
        stage.Step(3);
        Assert.Equal(new Color(0f, 0.2f, 1f, 1f), looks.Image.Color);
        Assert.Same(looks.Normal, looks.Image.Sprite);

        // One flag on the button drives all four changes: the image's colour and sprite, the
        // label's colour and the outline's colour. The label and outline sit on a child object, so
        // the switch has to reach below the button.
        looks.Button.Interactable = false;
        stage.Step();
        Assert.Equal(Grey, looks.Image.Color);
        Assert.Same(looks.Inactive, looks.Image.Sprite);
        Assert.Equal(Grey, looks.Label.Color);
        Assert.Equal(Grey, looks.Outline.effectColor);

        looks.Button.Interactable = true;
        stage.Step();
        Assert.Equal(new Color(0f, 0.2f, 1f, 1f), looks.Image.Color);
        Assert.Same(looks.Normal, looks.Image.Sprite);
        Assert.Equal(Red, looks.Label.Color);
        Assert.Equal(Blue, looks.Outline.effectColor);
    }

    /// <summary>
    /// Here there is no earlier interactable frame from which to learn the normal look. Blue and
    /// the normal sprite must be saved before grey is written over them, or the switch back would
    /// restore grey.
    /// </summary>
    [Fact]
    public void A_button_that_starts_inactive_shows_the_inactive_look_at_once()
    {
        Looks looks = InactiveLooks(interactable: false);
        stage.Step();
        Assert.Equal(Grey, looks.Image.Color);
        looks.Button.Interactable = true;
        stage.Step();
        Assert.Equal(Blue, looks.Image.Color);
        Assert.Same(looks.Normal, looks.Image.Sprite);
    }

    [Fact]
    public void Grey_scale_follows_the_button_through_one_material_copy_and_spares_ignored_graphics()
    {
        var obj = new SceneObject("button", stage.Root);
        Image own = obj.AddComponent<Image>();
        Button button = obj.AddComponent<Button>();
        InactiveGrayscale grey = obj.AddComponent<InactiveGrayscale>();
        // The source material stands for a shared asset. The grey scale component must write to a
        // copy, which is why the test keeps this reference and later checks that it gained no
        // property.
        var source = new Material(Color.White, Graphic.DefaultShader);
        grey.material = source;
        grey.grayAmount = 0.8f;
        grey.grayColorMap = Red;
        Image icon = new SceneObject("icon", obj.Transform).AddComponent<Image>();
        var ignored = new SceneObject("ignored", obj.Transform);
        Image plain = ignored.AddComponent<Image>();
        // The marker sits on the same object as the graphic it exempts. That image must keep
        // having no material of its own in both button states.
        ignored.AddComponent<IgnoreInactiveButton>();
        stage.Step();

        Assert.NotSame(source, own.Material);
        // The button's own image and the icon below it share one copy, so a single write of the
        // amount reaches both. That is why later asserts may read either image.
        Assert.Same(own.Material, icon.Material);
        Assert.False(plain.HasOwnMaterial);
        // While the button is interactable the copy is already in place with an amount of 0, and
        // the colour map is set from the start. Switching then only has to move the amount between
        // 0 and grayAmount, here 0.8.
        Assert.Equal(0f, own.Material.GetFloat("_GrayScale"));
        Assert.Equal(Red, own.Material.GetColor("_GrayColorMap"));

        button.Interactable = false;
        stage.Step();
        Assert.Equal(0.8f, icon.Material.GetFloat("_GrayScale"));
        Assert.False(plain.HasOwnMaterial);
        // The amount was written to the copy alone; had it gone to the source, other users of that
        // material would turn grey with this button.
        Assert.False(source.HasFloat("_GrayScale"));
        button.Interactable = true;
        stage.Step();
        Assert.Equal(0f, own.Material.GetFloat("_GrayScale"));
    }

    /// <summary>
    /// No transition uses Pressed or Idle, so once raised they stay set and GetBool can read them
    /// after the call. Only Grow leads anywhere: from any state into ButtonScaleUpIdle, with a
    /// duration of 10 that keeps the blend running through the few frames the test steps.
    /// </summary>
    private static AnimatorController PressController() => new()
    {
        parameters =
        [
            new AnimatorParameter { name = "Pressed", type = AnimatorParameterType.Trigger },
            new AnimatorParameter { name = "Idle", type = AnimatorParameterType.Trigger },
            new AnimatorParameter { name = "Grow", type = AnimatorParameterType.Trigger },
        ],
        layers =
        [
            new AnimatorLayer
            {
                name = "Base", defaultState = "Plain",
                states =
                [
                    new AnimatorState { name = "Plain" },
                    new AnimatorState { name = "ButtonScaleUpIdle" },
                ],
                anyStateTransitions =
                [
                    new AnimatorTransition { destination = "ButtonScaleUpIdle", duration = 10f, conditions = [new AnimatorCondition { parameter = "Grow", mode = AnimatorConditionMode.If }] },
                ],
            },
        ],
    };

    /// <summary>
    /// The rows follow one rule: the trigger is raised when the animator is not in the scale-up
    /// blend and the button is either interactable or told to animate anyway. The second row
    /// differs from the first only in the blend, and the fourth from the third only in the
    /// override.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]   // a plain state, interactable: pressed
    [InlineData(true, true, false, false)]   // blending in from any state: left alone
    [InlineData(false, false, false, false)] // not interactable
    [InlineData(false, false, true, true)]   // not interactable but asked to animate anyway
    public void A_press_sets_the_pressed_trigger_only_outside_the_scale_up_blend(bool blending, bool interactable, bool animateAnyway, bool pressed)
    {
        var obj = new SceneObject("button", stage.Root);
        obj.AddComponent<Image>();
        Button button = obj.AddComponent<Button>();
        button.Interactable = interactable;
        Animator animator = obj.AddComponent<Animator>();
        animator.controller = PressController();
        ButtonAnimator press = obj.AddComponent<ButtonAnimator>();
        press.animator = animator;
        press.animateIfNotInteractable = animateAnyway;
        stage.Step();
        if (blending)
        {
            // The animator needs frames to take up the trigger. The assert on the transition's
            // name then proves that the blend is under way before the press, so the row tests what
            // it claims to.
            animator.SetTrigger("Grow");
            stage.Step(2);
            Assert.Equal("AnyState -> ButtonScaleUpIdle", animator.GetAnimatorTransitionInfo(0).Name);
        }

        // The handlers are called directly, without hit testing or a frame in between, so the
        // trigger state read next is just what the call left behind.
        press.OnPointerDown(new PointerEventData(EventSystem.Current!));
        Assert.Equal(pressed, animator.GetBool("Pressed"));
        press.OnPointerUp(new PointerEventData(EventSystem.Current!));
        // Release raises Idle in each of the four rows, including those where the press itself was
        // refused.
        Assert.True(animator.GetBool("Idle"));
    }

    [Fact]
    public void The_toggle_button_calls_back_once_at_init_and_flips_on_each_click()
    {
        var obj = new SceneObject("switch", stage.Root);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(100f, 50f);
        Image image = obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        UIToggleButton toggle = obj.AddComponent<UIToggleButton>();
        toggle.image = image;
        toggle.onSprite = NewSprite();
        toggle.offSprite = NewSprite();
        toggle.onText = new SceneObject("on", obj.Transform);
        toggle.offText = new SceneObject("off", obj.Transform);
        var calls = new List<bool>();
        // Sprites and texts are assigned before Init because Init applies the starting look at
        // once: the asserts below hold without a frame having run.
        toggle.Init(true, calls.Add);
        Assert.Equal([true], calls);
        Assert.Same(toggle.onSprite, image.Sprite);
        Assert.True(toggle.onText.ActiveSelf);
        Assert.False(toggle.offText.ActiveSelf);
        stage.Step();

        // The switch is expected under the middle of the screen, and its 100 by 50 size gives the
        // tap an area to hit.
        Vector2 centre = new(UiStage.Width / 2f, UiStage.Height / 2f);
        stage.Tap(centre);
        stage.Tap(centre);
        stage.Tap(centre);
        // The first entry comes from Init and the other three from the taps: true, then false,
        // true, false. An odd number of taps ends on the opposite of the starting state, so the
        // off look must now show.
        Assert.Equal([true, false, true, false], calls);
        Assert.Same(toggle.offSprite, image.Sprite);
        Assert.True(toggle.offText.ActiveSelf);
    }

    /// <summary>
    /// Three colours make two equal segments with stops at 0, 0.5 and 1. A factor of 0.75 is half
    /// way through the second, between (1, 1, 0) and (1, 0, 1), which gives (1, 0.5, 0.5). A factor
    /// of 7 is held at the last colour.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f)]
    [InlineData(0.75f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(7f, 1f, 0f, 1f)]
    public void Three_colours_spread_evenly_over_the_factor(float factor, float r, float g, float b)
    {
        var obj = new SceneObject("tinted", stage.Root);
        Image image = obj.AddComponent<Image>();
        GraphicColorInterpolator lerp = obj.AddComponent<GraphicColorInterpolator>();
        lerp.colors = [new Color(0f, 0f, 0f, 1f), new Color(1f, 1f, 0f, 1f), new Color(1f, 0f, 1f, 1f)];
        // The setter writes to the image straight away, so no frame is stepped before the assert.
        // The colours must be in place first.
        lerp.LerpFactor = factor;
        Assert.Equal(new Color(r, g, b, 1f), image.Color);
    }

    /// <summary>
    /// A single colour has no segment to blend along, so setting the factor must neither throw nor
    /// touch the image: it stays blue instead of taking the red.
    /// </summary>
    [Fact]
    public void One_colour_is_reported_and_changes_nothing()
    {
        var obj = new SceneObject("tinted", stage.Root);
        Image image = obj.AddComponent<Image>();
        image.Color = Blue;
        GraphicColorInterpolator lerp = obj.AddComponent<GraphicColorInterpolator>();
        lerp.colors = [Red];
        lerp.LerpFactor = 0.5f;
        Assert.Equal(Blue, image.Color);
    }

    [Fact]
    public void The_bend_strip_has_twenty_rows_of_two_vertices_and_nineteen_quads_from_top_to_bottom()
    {
        var obj = new SceneObject("bend", stage.Root);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.SizeDelta = new Vector2(100f, 190f);
        // A pivot at the top left puts the origin there, so x runs from 0 to 100 and y from 0 down
        // to -190. Twenty rows leave 19 gaps, and 190 / 19 gives a handy 10 units per row.
        rect.Pivot = new Vector2(0f, 1f);
        BendImage bend = obj.AddComponent<BendImage>();
        bend.sprite = NewSprite();
        bend.Rebuild();
        VertexStream mesh = bend.Mesh;
        // Row r owns vertices 2r on the left and 2r + 1 on the right, so the bottom right corner
        // is vertex 2 x 19 + 1 = 39.
        Assert.Equal(40, mesh.VertexCount);
        Assert.Equal(19 * 6, mesh.Indices.Length);
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.GetVertex(0).position);     // top left
        Assert.Equal(new Vector3(100f, 0f, 0f), mesh.GetVertex(1).position);   // top right
        Assert.Equal(new Vector3(0f, -10f, 0f), mesh.GetVertex(2).position);
        Assert.Equal(new Vector3(100f, -190f, 0f), mesh.GetVertex(39).position);
        Assert.Equal(new Vector2(0f, 1f), mesh.GetVertex(0).uv0);
        Assert.Equal(new Vector2(1f, 0f), mesh.GetVertex(39).uv0);
        // Quad r is made of the triangles (2r, 2r + 1, 2r + 2) and (2r + 1, 2r + 3, 2r + 2). For
        // the last quad, r = 18, this gives 36, 37, 38 and 37, 39, 38.
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Indices[..6].ToArray());
        Assert.Equal([36, 37, 38, 37, 39, 38], mesh.Indices[^6..].ToArray());
    }

    [Fact]
    public void A_timed_shine_played_once_turns_itself_off_after_delay_and_sweep_and_takes_its_material_away()
    {
        var obj = new SceneObject("shine", stage.Root);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(120f, 40f);
        Image image = obj.AddComponent<Image>();
        BlinkEffect blink = obj.AddComponent<BlinkEffect>();
        // The component is switched off while it is being set up and on again afterwards, so
        // enabling it sees the final timing values. The material is checked right after that,
        // before any frame.
        blink.Enabled = false;
        blink.isTimed = true;
        blink.playOneTime = true;
        blink.blinkTime = 1f;
        blink.delayTime = 0.5f;
        blink.Enabled = true;
        Assert.Equal(BlinkEffect.TimedShader, image.Material.shader);
        foreach (string property in (string[])["_BlinkTex", "_Width", "_Height", "_BlinkWidth", "_Angle", "_Speed", "_Delay", "_ScrollWidth", "_TimeF"])
            Assert.True(image.Material.HasProperty(property), property);
        Assert.True(new Material(Color.White, BlinkEffect.LoopingShader).HasProperty("_ScrollWidth"));
        Assert.Equal(120f, image.Material.GetFloat("_Width"));
        Assert.Equal(120f, image.Material.GetFloat("_ScrollWidth")); // no scroll width of its own: the image's
        Assert.Equal(0.5f, image.Material.GetFloat("_Delay"));

        // Delay and sweep add up to 0.5 + 1 = 1.5 s. After 87 frames of 1/60 s the shine is just
        // short of that, and 4 more bring it to about 1.52 s.
        stage.Step(87); // 1.45 s
        Assert.True(blink.Enabled);
        Assert.InRange(image.Material.GetFloat("_TimeF"), 1.4f, 1.5f);
        stage.Step(4); // past 1.5 s
        Assert.False(blink.Enabled);
        // Turning itself off must also undo what enabling did: the image goes back to having no
        // material of its own and the component drops its reference.
        Assert.False(image.HasOwnMaterial);
        Assert.Null(blink.material);
    }

    /// <summary>
    /// Zero turns give the hole-in-one whatever the par. Otherwise the result is turns minus par,
    /// held to the range: 12 - 3 = 9 becomes 3, and 1 - 9 = -8 becomes -6.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "hole-in-one")]
    [InlineData(0, 9, "hole-in-one")]
    [InlineData(2, 3, "-1")]
    [InlineData(12, 3, "3")]
    [InlineData(1, 9, "-6")]
    [InlineData(3, 3, "0")]
    public void The_plaque_of_a_hole_is_the_hole_in_one_or_the_score_against_par_held_to_minus_six_to_three(int turns, int par, string expected)
    {
        SpriteController sprites = new SceneObject("sprites").AddComponent<SpriteController>();
        sprites.holeInOneSprite = NewSprite();
        sprites.holeInOneSprite.Name = "hole-in-one";
        // Every score in the permitted range gets an icon named after its number, so the name of
        // the returned sprite shows which entry was picked. A gap in the list would make GetPlaque
        // return null.
        for (int d = SpriteController.LowestPar; d <= SpriteController.HighestPar; d++)
        {
            Sprite icon = NewSprite();
            icon.Name = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sprites.gamePars.Add(new SpriteController.GameParDesc { par = d, icon = icon });
        }
        Assert.Equal(expected, sprites.GetPlaque(turns, par)!.Name);
    }

    /// <summary>
    /// With nothing registered, a score of 4 - 3 = 1 finds no entry and the result is null, not an
    /// exception. Rarities behave alike: a key that was not added gives null, so callers must
    /// check.
    /// </summary>
    [Fact]
    public void A_missing_plaque_is_none_and_the_rarities_are_found_by_their_key()
    {
        SpriteController sprites = new SceneObject("sprites").AddComponent<SpriteController>();
        Assert.Null(sprites.GetPlaque(4, 3));
        sprites.rarities.Add(new SpriteController.RarityDesc { rarity = EGearRarity.Rare, outlineColor = Red });
        Assert.Equal(Red, sprites.GetRarity(EGearRarity.Rare)!.outlineColor);
        Assert.Null(sprites.GetRarity(EGearRarity.Epic));
    }
}
