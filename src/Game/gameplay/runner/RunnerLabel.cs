using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>The screen-space name label that floats over a runner's head.</summary>
internal static class RunnerLabel
{
    /// <summary>Above the feet, clear of the head of the tallest figure.</summary>
    private static readonly Vector3 Raise = new(0f, 2.7f, 0f);

    /// <summary>Where a label over feet goes as cam sees it: window pixels and depth.</summary>
    public static Vector3 ScreenPoint(Camera cam, Vector3 feet) => cam.WorldToScreenPoint(feet + Raise);

    /// <summary>Puts label over feet as the main camera sees it; without a camera it stays where it is.</summary>
    public static void Place(GameObject label, Vector3 feet)
    {
        Camera? cam = Camera.Main;
        if (cam != null) label.GetComponent<RectTransform>()?.PlaceAtScreenPoint(ScreenPoint(cam, feet));
    }
}
