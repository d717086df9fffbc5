namespace Tabrel;

/// <summary>Runs when a restarting state that was initialised is left, and for every state at restart.</summary>
public interface IDisposing : IGameSystem
{
    void OnDispose();
}
