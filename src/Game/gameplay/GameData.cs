namespace Tabrel;

/// <summary>The shared data of one run, created by <see cref="Bootstrap"/> at every scene start and injected into every system.</summary>
public class GameData
{
}
