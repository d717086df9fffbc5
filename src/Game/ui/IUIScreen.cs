namespace Tabrel;

/// <summary>A full-screen panel that belongs to one game state.</summary>
public interface IUIScreen
{
    EGamestate Type { get; }

    void Open();

    void Close();
}
