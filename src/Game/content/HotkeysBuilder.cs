using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>The keys that work anywhere and their notice: a dark pill low in the window, above the frame overlay, over every screen.</summary>
public static class HotkeysBuilder
{
    public const int SortOrder = 130;

    public static GameHotkeys Build()
    {
        Canvas canvas = UIFactory.Canvas("NoticeUI", SortOrder);
        Image box = UIFactory.Image(canvas.Transform, "Notice", new Color(0f, 0f, 0f, 0.7f))
            .Place(Anchors.BottomCenter, new Vector2(0f, -130f), new Vector2(900f, 96f));
        box.CornerRadius = 30f;
        box.RaycastTarget = false;
        Text text = UIFactory.Text(box.Transform, "NoticeText", "", 46f, Palette.Text);
        text.RectTransform!.Stretch(20f, 6f, 20f, 6f);
        text.Wrap = false;
        text.RaycastTarget = false;
        var keys = canvas.GameObject.AddComponent<GameHotkeys>();
        keys.noticeBox = box.GameObject;
        keys.noticeText = text;
        return keys;
    }
}
