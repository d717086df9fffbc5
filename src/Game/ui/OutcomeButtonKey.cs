using Engine.Core;
using Engine.UI;
using Tabrel.Replays;

namespace Tabrel;

/// <summary>
/// An outcome screen by keys and pad: Up / Down (D-pad) choose its button (NEXT or RETRY, chosen first) or WATCH, and
/// Enter, Space (A) press the chosen one, as a click does, so a player who played the race on the keyboard or a pad
/// goes on without the mouse. WATCH plays the run just ended again; it shows once the run's replay is written. Leaves
/// the keys alone while a panel is open.
/// </summary>
public sealed class OutcomeButtonKey : Component
{
    public EGamestate outcome;
    public Button? button;
    /// <summary>Plays this run's replay; hidden while there is none.</summary>
    public Button? watch;
    /// <summary>Frames round the button and round WATCH, drawn round the chosen one.</summary>
    public GameObject?[] selectionFrames = Array.Empty<GameObject?>();
    /// <summary>Says why a replay could not be played, under WATCH.</summary>
    public Text? watchNote;

    private int _selected;

    protected override void Awake() => watch?.OnClick.AddListener(Watch);

    protected override void OnEnable() => Select(0);

    protected override void Update()
    {
        bool canWatch = ReplayWatch.Current is { Playing: false, LastWritten: not null };
        if (watch != null && watch.GameObject.ActiveSelf != canWatch)
        {
            watch.GameObject.SetActive(canWatch);
            if (!canWatch) Select(0);
        }
        if (ModalPanel.AnyOpen || Bootstrap.currentState?.Type != outcome) return;
        if (canWatch && (GameControls.Up.Pressed() || GameControls.Down.Pressed())) Select(1 - _selected);
        else if (GameControls.Press.Pressed())
        {
            Button? chosen = _selected == 1 ? watch : button;
            if (chosen is { Interactable: true } b && b.GameObject.ActiveInHierarchy) b.OnClick.Invoke();
        }
    }

    private void Watch()
    {
        if (ReplayWatch.Current is not { } w || w.LastWritten is not { } path) return;
        if (!w.Watch(path, out string error) && watchNote != null) watchNote.Value = "CANNOT WATCH: " + error.ToUpperInvariant();
    }

    private void Select(int index)
    {
        _selected = index;
        for (int i = 0; i < selectionFrames.Length; i++) selectionFrames[i]?.SetActive(i == _selected);
    }
}
