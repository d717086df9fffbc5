namespace Tabrel;

/// <summary>Marker shared by the lifecycle interfaces.</summary>
public interface IGameSystem
{
}
