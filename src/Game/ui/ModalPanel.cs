using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Tabrel;

/// <summary>
/// A panel that takes the keys while it is open, paused or not (the settings, the quit question): only the newest
/// open one reads them, and the screens under it (the pause, the menu) leave them alone. Opening and closing swallow
/// the frame's presses, so the key that opened or closed a panel does nothing more.
/// </summary>
public abstract class ModalPanel : Component
{
    private static readonly List<ModalPanel> _open = new();
    private Action? _whilePaused;

    /// <summary>Shown while open.</summary>
    public GameObject? panel;

    /// <summary>The panel that reads the keys now, if any (panels of a scene that went are dropped).</summary>
    public static ModalPanel? Top
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
            {
                if (_open[i].panel is { ActiveInHierarchy: true }) return _open[i];
                _open.RemoveAt(i);
            }
            return null;
        }
    }

    public static bool AnyOpen => Top != null;

    public bool IsOpen => _open.Contains(this) && panel is { ActiveInHierarchy: true };

    protected override void Awake() => panel?.SetActive(false);

    protected override void OnEnable()
    {
        _whilePaused ??= WhilePaused;
        GamePause.WhilePaused += _whilePaused;
    }

    protected override void OnDisable()
    {
        if (_whilePaused != null) GamePause.WhilePaused -= _whilePaused;
        _open.Remove(this);
    }

    protected override void Update()
    {
        if (ReferenceEquals(Top, this)) HandleKeys();
    }

    private void WhilePaused()
    {
        if (ReferenceEquals(Top, this)) HandleKeys();
    }

    /// <summary>Opens the panel over everything else.</summary>
    protected void Show()
    {
        if (panel == null) return;
        _open.Remove(this);
        _open.Add(this);
        panel.SetActive(true);
        InputState.ConsumePresses();
    }

    /// <summary>Closes the panel; the one under it reads the keys from the next frame.</summary>
    public void Hide()
    {
        _open.Remove(this);
        panel?.SetActive(false);
        InputState.ConsumePresses();
    }

    /// <summary>Reads this frame's presses; called only while this panel is the top one.</summary>
    protected abstract void HandleKeys();
}
