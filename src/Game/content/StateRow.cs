namespace Tabrel.Content;

/// <summary>
/// One game state of a scene, all it is in one place: its systems in run order with their wiring, the states it may
/// change to, the states whose systems run before and after its own, the screens it shows on top of its own, whether
/// it starts afresh at every activation, and its step in the start order.
/// </summary>
internal sealed record StateRow(EGamestate Type)
{
    private static readonly EGamestate[] None = Array.Empty<EGamestate>();

    public SystemRow[] Systems { get; init; } = Array.Empty<SystemRow>();

    /// <summary>The states a change from this one may go to; empty allows none.</summary>
    public EGamestate[] Allowed { get; init; } = None;

    /// <summary>States whose systems are activated and run before this state's own.</summary>
    public EGamestate[] Before { get; init; } = None;

    /// <summary>States whose systems are activated and run after this state's own.</summary>
    public EGamestate[] After { get; init; } = None;

    /// <summary>Screens opened on top of this state's own whenever it is activated.</summary>
    public EGamestate[] Screens { get; init; } = None;

    /// <summary>Re-initialises its systems at every activation and disposes them when left.</summary>
    public bool Restarting { get; init; }

    /// <summary>Where the state comes in the start order: 1 is the first state, 2 the one changed to next; 0 is not walked.</summary>
    public int Start { get; init; }
}
