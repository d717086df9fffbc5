namespace Tabrel;

/// <summary>Anything that can redraw its contents.</summary>
public interface IUIElement
{
    void Refresh();
}
