namespace Tabrel;

/// <summary>Runs once per physics step while the system's state is current, from the frame after activation on.</summary>
public interface IFixedUpdating : IGameSystem
{
    void OnFixedUpdate();
}
