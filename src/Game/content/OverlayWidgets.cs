using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>The pieces the screens over the game share: a veil that takes every press, and buttons with a frame for the one chosen.</summary>
public static class OverlayWidgets
{
    /// <summary>A dark veil over the whole window that swallows presses the widgets under it would take.</summary>
    public static Image Veil(Transform panel, float alpha = 0.84f)
    {
        Image veil = UIFactory.Image(panel, "Veil", Palette.Night.WithAlpha(alpha));
        veil.RectTransform!.Stretch();
        // A button that never clicks: it takes the press.
        Button swallow = veil.GameObject.AddComponent<Button>();
        swallow.Interactable = false;
        swallow.DisabledColor = Color.White;
        return veil;
    }

    /// <summary>A large title, centred at y below the centre.</summary>
    public static Text Title(Transform panel, string value, float y, float size = 150f)
    {
        Text title = UIFactory.Text(panel, "Title", value, size, Palette.Title)
            .Place(Anchors.Center, new Vector2(0f, y), new Vector2(1040f, size * 1.2f));
        title.Wrap = false;
        title.OutlineWidth = 8f;
        return title;
    }

    /// <summary>A button centred at `at` with its selection frame behind it (hidden until chosen).</summary>
    public static Button Choice(Transform panel, string name, string label, Color color, Vector2 at, Vector2 size, float font, out GameObject frame)
    {
        Image f = UIFactory.Image(panel, name + "Chosen", Color.White)
            .Place(Anchors.Center, at, size + new Vector2(44f, 44f));
        f.CornerRadius = 40f;
        f.RaycastTarget = false;
        f.GameObject.SetActive(false);
        frame = f.GameObject;
        Button button = UIFactory.Button(panel, name, label, color, font)
            .Place(Anchors.Center, at, size);
        ((Image)button.TargetGraphic!).CornerRadius = 30f;
        Label(button).OutlineWidth = 4f;
        return button;
    }

    /// <summary>The button's label.</summary>
    public static Text Label(Button button) => button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
}
