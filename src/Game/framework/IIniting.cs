namespace Tabrel;

/// <summary>Runs when the system's state is activated and needs initialising.</summary>
public interface IIniting : IGameSystem
{
    void OnInit();
}
