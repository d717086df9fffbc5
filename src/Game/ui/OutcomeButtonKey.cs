using Engine.Core;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// An outcome screen's one button by keys and pad: Enter, Space (A) presses it, as a click does, so a player who
/// played the race on the keyboard or a pad goes on without the mouse. Leaves the keys alone while a panel is open.
/// </summary>
public sealed class OutcomeButtonKey : Component
{
    public EGamestate outcome;
    public Button? button;

    protected override void Update()
    {
        if (ModalPanel.AnyOpen || Bootstrap.currentState?.Type != outcome) return;
        if (GameControls.Press.Pressed() && button is { Interactable: true } b && b.GameObject.ActiveInHierarchy) b.OnClick.Invoke();
    }
}
