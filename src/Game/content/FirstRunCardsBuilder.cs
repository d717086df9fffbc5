using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// The first-run card: a rounded box under the race's crowd board (in the battle, under its banner), where the runner
/// and the count never are, on a canvas under the pause. It takes no presses.
/// </summary>
public static class FirstRunCardsBuilder
{
    public const int SortOrder = 50;

    /// <summary>Under the race's crowd board.</summary>
    private static readonly Vector2 RacePlace = new(0f, 490f);

    /// <summary>Under the battle's banner (480 to 760 from the top), over the sea beyond the finish floor.</summary>
    private static readonly Vector2 BattlePlace = new(0f, 790f);

    public static FirstRunCards Build()
    {
        Canvas canvas = UIFactory.Canvas("CardsUI", SortOrder);
        Image box = UIFactory.Image(canvas.Transform, "Card", new Color(0.04f, 0.07f, 0.14f, 0.82f))
            .Place(Anchors.TopCenter, RacePlace, new Vector2(1000f, 110f));
        box.CornerRadius = 36f;
        box.RaycastTarget = false;
        Text text = UIFactory.Text(box.Transform, "CardText", "", 46f, Palette.Title);
        text.RectTransform!.Stretch(24f, 8f, 24f, 8f);
        text.OutlineWidth = 4f;
        text.RaycastTarget = false;
        var cards = canvas.GameObject.AddComponent<FirstRunCards>();
        cards.card = box.GameObject;
        cards.cardRect = box.RectTransform;
        cards.racePlace = RacePlace;
        cards.battlePlace = BattlePlace;
        cards.cardText = text;
        return cards;
    }
}
