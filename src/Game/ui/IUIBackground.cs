using Engine.Rendering;

namespace Tabrel;

/// <summary>
/// What the shared background object must offer so <see cref="UIManager.ChangeBackground(Engine.Core.Object?, Color)"/>
/// can give it a picture and a tint: a component on <see cref="UIManager.backgroundScreen"/> that passes both on to its
/// image widget. Without one the background is only shown and hidden.
/// </summary>
public interface IUIBackground
{
    void SetSprite(Engine.Core.Object? sprite);

    void SetColor(Color color);
}
