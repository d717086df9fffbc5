namespace Tabrel;

/// <summary>Runs once per frame while the system's state is current, from the frame after activation on.</summary>
public interface IUpdating : IGameSystem
{
    void OnUpdate();
}
