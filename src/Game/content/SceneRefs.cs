using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Tabrel.Content;

/// <summary>What the systems of the game scene are wired to, and the systems themselves as the state installer registers them.</summary>
internal sealed class SceneRefs
{
    public required Camera Camera;
    public required GameScreens Screens;
    public required GameObject Player;
    public required GameObject Bot;
    public required GameObject Water;
    public required GAInitializer Analytics;
    public required JoystickAxes Joystick;
    public required EffectTemplates Effects;

    /// <summary>The state installer's registry of this scene's descriptions, made by its own walk before the wiring.</summary>
    internal IReadOnlyDictionary<Type, GameSystem> Systems = new Dictionary<Type, GameSystem>();

    /// <summary>The scene's one registered T; a system wired to one that no state lists is a content error.</summary>
    public T System<T>() where T : GameSystem
        => Systems.TryGetValue(typeof(T), out GameSystem? system)
            ? (T)system
            : throw new InvalidOperationException($"GameScene: {typeof(T).Name} is wired to a system, but no state row lists it.");
}
