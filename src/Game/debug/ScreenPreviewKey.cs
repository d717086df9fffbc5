using Engine.Core;
using Engine.Input;

namespace Tabrel;

/// <summary>
/// Debug key of the desktop game: F2 shows only the manager's preview screen, F2 again hides it and reopens the
/// current state's screens (its own and its extra ones) so the game carries on as it was.
/// </summary>
public sealed class ScreenPreviewKey : Component
{
    public UIManager? manager;
    public Key key = Key.F2;

    private bool _showing;

    protected override void Update()
    {
        if (manager == null || !InputState.WasPressed(key)) return;
        _showing = !_showing;
        if (_showing)
        {
            manager.ShowPreview();
            return;
        }
        manager.HidePreview();
        Bootstrap.currentState?.OpenScreens();
    }
}
