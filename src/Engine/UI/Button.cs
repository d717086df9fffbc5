using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Runs <see cref="OnClick"/> when the pointer (mouse or touch) goes down on it and comes up again inside it.
/// It takes a press when it, or a graphic inside it, is the top-most widget under the pointer. Its look tints
/// <see cref="TargetGraphic"/> (by default the graphic on its own object) by state. Handlers run on the main thread,
/// early in the frame, before the fixed steps and updates.
/// </summary>
public sealed class Button : UIBehaviour
{
    [NonSerialized] internal bool Held;
    [NonSerialized] internal bool PointerInside;
    [NonSerialized] internal bool Hovered;
    private Graphic? _targetGraphic;

    /// <summary>The click handlers. Copies of a button start with none.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable still swallows presses but never clicks, and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; when null at wake-up, the first graphic of the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Color DisabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.5f);

    /// <summary>The look of this frame.</summary>
    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : Held && PointerInside ? ButtonState.Pressed
        : Hovered && !Held ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        if (_targetGraphic != null) _targetGraphic.TintSource = this;
    }

    protected internal override void OnDisable()
    {
        Held = false;
        PointerInside = false;
        Hovered = false;
    }
}
