namespace Tabrel;

/// <summary>A system that reaches the screen it drives through the manager instead of a scene reference. Overrides of Start must call this one.</summary>
public abstract class GameSystemWithScreen<T> : GameSystem where T : UIScreen
{
    protected T? screen;

    protected override void Start() => screen = UIManager.GetUIScreen<T>();
}
