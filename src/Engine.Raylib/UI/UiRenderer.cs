namespace Engine.Raylib.UI;

/// <summary>Draws the canvas widgets over the 3D picture. Called once per frame by the desktop host, inside the drawing pass.</summary>
internal static class UiRenderer
{
    public static void Draw()
    {
    }
}
