using Engine.Core;

namespace Tabrel;

/// <summary>
/// Base of every game system: a scene component on a direct child of a state description. Opt into the lifecycle
/// with <see cref="IIniting"/>, <see cref="IUpdating"/>, <see cref="IFixedUpdating"/> and <see cref="IDisposing"/>.
/// The three shared objects are injected after every component started and before any OnInit, so use them
/// from OnInit on, never in Start.
/// </summary>
public abstract class GameSystem : Component, IGameSystem
{
    protected PlayerData player = null!;
    protected GameConfig config = null!;
    protected GameData game = null!;
}
