using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shorthands for building UI in code. Each makes one new object (as the last child of parent) with a
/// <see cref="RectTransform"/>, centred in its parent at 100 × 100 units until placed with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>. Main thread only.
/// </summary>
public static class UIFactory
{
    /// <summary>A new root object with a canvas of the default portrait reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty object that fills its parent (a screen, a group).</summary>
    public static RectTransform Panel(Transform parent, string name)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text Text(Transform parent, string name, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: an image of the given colour with a centred label child named "Label" filling it.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, float fontSize = 72f, Color? labelColor = null)
    {
        Image image = Image(parent, name, color);
        image.CornerRadius = 28f;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text text = Text(image.Transform, "Label", label, fontSize, labelColor ?? Color.White);
        text.RectTransform!.Stretch(16f, 8f, 16f, 8f);
        text.Wrap = false;
        return button;
    }

    /// <summary>A floating joystick listening over the whole of parent; add it early so buttons and labels draw over its base.</summary>
    public static Joystick Joystick(Transform parent, string name = "Joystick")
    {
        var rt = Panel(parent, name);
        return rt.GameObject.AddComponent<Joystick>();
    }

    /// <summary>Places the widget's rectangle and returns the widget: anchor and pivot at one point of the parent, offset and size in reference units.</summary>
    public static T Place<T>(this T widget, Vector2 anchor, Vector2 position, Vector2 size) where T : UIBehaviour
    {
        (widget.RectTransform ?? widget.GameObject.AddComponent<RectTransform>()).Place(anchor, position, size);
        return widget;
    }
}
