namespace Tabrel;

/// <summary>
/// The run orders of the framework's start sequence; the engine runs Awake, Start and every pass in ascending order.
/// <list type="number">
/// <item><see cref="Installers"/>: the camera, player data, pool and game state installers. In Start each one loads or
/// builds what it owns, lists its shared objects for injection and subscribes to the framework events.</item>
/// <item><see cref="Injections"/>: subscribes to the pre-start event in its Start, once every installer has listed
/// its objects, so nothing listed is missed.</item>
/// <item><see cref="Entry"/>: <see cref="Bootstrap"/>, last of all. Its Awake follows every other one, so it drops the
/// last run's subscriptions and no new one; its Start fires pre-start (injection) and then start (the first state
/// activates) with every installer in place; its passes run the current state's systems after every component's own.</item>
/// </list>
/// The gaps leave room for a step between two of these without renumbering.
/// </summary>
public static class StartOrder
{
    public const int Installers = 10;
    public const int Injections = 100;
    public const int Entry = 500;
}
