using Engine.Core;

namespace Tabrel;

/// <summary>
/// Describes one game state. Its direct, active child objects carry the state's systems, one system component each.
/// Set in the scene; read-only while the game runs.
/// </summary>
public sealed class GameStateSetuper : Component
{
    public EGamestate type;
    public bool isRestarting;
    public bool useAdditionalScreens;
    public bool useAdditionalStates;
    public EGamestate[] allowedTransitions = Array.Empty<EGamestate>();
    public EGamestate[] additionalStatesInTheBegining = Array.Empty<EGamestate>();
    public EGamestate[] additionalStatesInTheEnd = Array.Empty<EGamestate>();
    public EGamestate[] additionalScreens = Array.Empty<EGamestate>();

    public EGamestate Type => type;
    public bool IsRestarting => isRestarting;
    public bool UseAdditionalScreens => useAdditionalScreens;
    public bool UseAdditionalStates => useAdditionalStates;
    public EGamestate[] AllowedTransitions => allowedTransitions;
    public EGamestate[] AdditionalStatesInTheBegining => additionalStatesInTheBegining;
    public EGamestate[] AdditionalStatesInTheEnd => additionalStatesInTheEnd;
    public EGamestate[] AdditionalScreens => additionalScreens;
}
