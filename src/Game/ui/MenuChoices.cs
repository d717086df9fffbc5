using Engine.Core;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The menu by keys and pad: Up / Down (D-pad) choose START, RUNS or SETTINGS, Enter (A) presses the chosen one, as a click
/// does. Leaves the keys alone while the settings or the quit question are open.
/// </summary>
public sealed class MenuChoices : Component
{
    /// <summary>START first, then RUNS and SETTINGS.</summary>
    public Button?[] buttons = Array.Empty<Button?>();

    /// <summary>One frame per button, drawn round the chosen one.</summary>
    public GameObject?[] selectionFrames = Array.Empty<GameObject?>();

    private int _selected;

    public int Selected => _selected;

    protected override void OnEnable() => Select(0);

    protected override void Update()
    {
        if (ModalPanel.AnyOpen || Bootstrap.currentState?.Type != EGamestate.Menu || buttons.Length == 0) return;
        if (GameControls.Up.Pressed()) Select(_selected - 1);
        else if (GameControls.Down.Pressed()) Select(_selected + 1);
        else if (GameControls.Press.Pressed() && buttons[_selected] is { } b && b.GameObject.ActiveInHierarchy && b.Interactable) b.OnClick.Invoke();
    }

    private void Select(int index)
    {
        int n = Math.Max(1, buttons.Length);
        _selected = ((index % n) + n) % n;
        for (int i = 0; i < selectionFrames.Length; i++) selectionFrames[i]?.SetActive(i == _selected);
    }
}
