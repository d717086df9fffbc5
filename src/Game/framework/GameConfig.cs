using Engine.Storage;

namespace Tabrel;

/// <summary>The game's configuration asset, handed to every system through injection.</summary>
public sealed class GameConfig : Asset
{
}
