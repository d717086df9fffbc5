using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tabrel;

/// <summary>
/// Whether what matters shows: a world point inside the window, in front of the camera and clear of every HUD piece
/// that is open (the level label, the retry button, the crowd board and the battle's banner). A figure counts as
/// shown when its feet and its head both are. The run line and the view tests measure with it.
/// </summary>
public static class ViewCheck
{
    /// <summary>The HUD pieces, by name: those of the race screen and the battle's banner.</summary>
    private static readonly string[] HudNames = { "CrowdBoard", "LevelText", "RetryButton", "Banner" };

    /// <summary>Feet and head of a figure, over its position.</summary>
    private static readonly Vector3 Feet = new(0f, 0.1f, 0f), Head = new(0f, 1.2f, 0f);

    /// <summary>Fills hud with the HUD's pieces that are live now (ones closed later stop counting when checking).</summary>
    public static void CollectHud(List<RectTransform> hud)
    {
        hud.Clear();
        foreach (RectTransform rt in Engine.Core.Object.FindObjectsOfType<RectTransform>())
        {
            if (Array.IndexOf(HudNames, rt.Name) < 0) continue;
            // The outcome screens' banners are no part of the race or the battle.
            UIScreen? screen = rt.GameObject.GetComponentInParent<UIScreen>();
            if (screen != null && screen.type is not (EGamestate.Game or EGamestate.Battle)) continue;
            hud.Add(rt);
        }
    }

    /// <summary>The point shows: in front of the camera, inside the window, under no open HUD piece.</summary>
    public static bool Shows(Camera cam, Vector3 world, List<RectTransform> hud) => Shows(cam, world, hud, 0f);

    /// <summary>As <see cref="Shows(Camera, Vector3, List{RectTransform})"/>, at least margin pixels inside the window and off the HUD.</summary>
    public static bool Shows(Camera cam, Vector3 world, List<RectTransform> hud, float margin)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        if (!(s.Z > 0f) || s.X < margin || s.Y < margin || s.X > Screen.Width - margin || s.Y > Screen.Height - margin) return false;
        for (int i = 0; i < hud.Count; i++)
        {
            RectTransform rt = hud[i];
            if (!rt.GameObject.ActiveInHierarchy) continue;
            Rect r = rt.ScreenRect;
            if (s.X >= r.X - margin && s.X < r.Right + margin && s.Y >= r.Y - margin && s.Y < r.Bottom + margin) return false;
        }
        return true;
    }

    /// <summary>Feet and head of a figure standing at position both show.</summary>
    public static bool FigureShows(Camera cam, Vector3 position, List<RectTransform> hud, float margin = 0f) =>
        Shows(cam, position + Feet, hud, margin) && Shows(cam, position + Head, hud, margin);

    /// <summary>Every active figure of the list shows.</summary>
    public static bool AllShow(Camera cam, List<GameObject> figures, List<RectTransform> hud, float margin = 0f)
    {
        for (int i = 0; i < figures.Count; i++)
            if (figures[i].ActiveSelf && !FigureShows(cam, figures[i].Transform.Position, hud, margin)) return false;
        return true;
    }
}
