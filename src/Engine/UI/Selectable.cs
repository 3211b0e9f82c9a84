/*
 * Turns pointer events, the interactable flag and canvas groups into one of four visual states and
 * shows it on a target graphic. The state is derived in currentSelectionState and never set from
 * outside; Evaluate compares it with the last applied one and changes the tint or sprite. Pointer
 * handlers call Evaluate at once, and Update calls it each frame, which picks up changes that
 * raise no event here, such as a canvas group switching off. Update then advances the tint fade
 * that Evaluate started.
 */
namespace Engine.UI;

/// <summary>Colours a selectable's target graphic is tinted with in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>
    /// Multiplies the chosen state's colour before it becomes the tint.
    /// </summary>
    public float colorMultiplier;
    /// <summary>Seconds of real time a tint change takes.</summary>
    public float fadeDuration;

    /// <summary>
    /// Start from this value when building a block: a zeroed struct has a multiplier of 0, which
    /// scales its tints to nothing, and a fade of 0, which makes changes instant.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites shown instead of the image's own one in each state (sprite-swap transition).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the interactive controls: the interactable flag (also switched off by a canvas group above that is
/// not interactable) and the visual feedback of the normal, highlighted, pressed and disabled states.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    protected enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private bool _interactable = true;
    private bool _pointerInside, _pointerDown;
    private SelectionState _state = SelectionState.Normal;
    /// <summary>
    /// False until a state has been shown since enabling, which makes the next Evaluate apply even
    /// an unchanged state.
    /// </summary>
    private bool _stateApplied;
    private Color _fromTint = Color.white, _toTint = Color.white;
    /// <summary>
    /// A length of 0 means that no fade is running.
    /// </summary>
    private float _fadeTime, _fadeLength;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    /// <summary>
    /// Null when the target graphic is some other kind of graphic. Setting it replaces
    /// targetGraphic.
    /// </summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Drops the press so that switching back on doesn't show Pressed. The pointer-inside
            // flag stays, so the control can return as Highlighted.
            if (!value) _pointerDown = false;
            Evaluate(true);
        }
    }

    /// <summary>Interactable, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;

    /// <summary>
    /// The order sets the priority: Disabled, Pressed, Highlighted, Normal. A held control stays
    /// Pressed when the pointer leaves it, since leaving clears only the inside flag.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : _pointerDown ? SelectionState.Pressed : _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => Evaluate(true);

    /// <summary>
    /// Gives the graphic back its plain look and forgets the pointer, as release or exit events may
    /// not arrive while disabled.
    /// </summary>
    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (targetGraphic is { IsDestroyed: false } g) g._tint = Color.white;
        if (transition == Transition.SpriteSwap && image is { } img) img.overrideSprite = null;
        _stateApplied = false;
    }

    protected override void Update()
    {
        // Evaluated before the fade step, so a fade that starts now already advances in this
        // frame.
        Evaluate(false);
        if (_fadeLength > 0f && targetGraphic is { IsDestroyed: false } g)
        {
            _fadeTime += Time.unscaledDeltaTime;
            // With a length of 0.1, 0.05 seconds gives t = 0.5. The clamp makes a long frame end
            // exactly on the target tint.
            float t = Math.Clamp(_fadeTime / _fadeLength, 0f, 1f);
            g._tint = Color.Lerp(_fromTint, _toTint, t);
            if (t >= 1f) _fadeLength = 0f;
        }
    }

    /// <summary>Applies the state's visuals when it changed (instantly, or fading over the colour block's duration).</summary>
    protected void Evaluate(bool instant)
    {
        var s = currentSelectionState;
        // An instant call passes even when the state is unchanged. New colors or sprites therefore
        // show at the next state change or instant call, not when they are assigned.
        if (_stateApplied && s == _state && !instant) return;
        _state = s;
        _stateApplied = true;
        // the graphic may have been added after this component woke
        targetGraphic ??= GetComponent<Graphic>();
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic is not { IsDestroyed: false } g) break;
                var target = s switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                // A fade starts from the tint shown now, so interrupting one causes no jump:
                // halfway from 1 to 0.78 the next starts at 0.89 and takes the full duration.
                if (instant || colors.fadeDuration <= 0f) { g._tint = target; _fadeLength = 0f; }
                else { _fromTint = g._tint; _toTint = target; _fadeTime = 0f; _fadeLength = colors.fadeDuration; }
                break;
            case Transition.SpriteSwap:
                if (image is not { IsDestroyed: false } img) break;
                // Null removes the override, both for Normal and for a state whose sprite isn't
                // set.
                img.overrideSprite = s switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability isn't checked, so a press is released even if the control was switched
        // off while held.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Tracked even while not interactable, so the control shows Highlighted as soon as it is
        // allowed again under the pointer.
        _pointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Evaluate(false);
    }
}
