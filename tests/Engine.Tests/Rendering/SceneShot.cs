using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.Rendering;
using Engine.Raylib.UI;
using Engine.Tests.Support;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>
/// Builds a scene in a hidden window of a given size, runs one frame and draws the 3D pass into an off-screen
/// picture of the window's size, whose pixels the test then reads (top-left origin, as screen points are).
/// </summary>
internal sealed class SceneShot : IDisposable
{
    private Raylib_cs.Image _image;

    private SceneShot(Raylib_cs.Image image, int width, int height)
    {
        _image = image;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static SceneShot Take(int width, int height, Action build, Action? beforeDraw = null)
    {
        UiRenderer.FontPath = ShippedFont.Path;
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(width, height, "scene test");
        try
        {
            var host = new HeadlessHost(width, height);
            host.Start(build, 0, "scene");
            host.RunFrames(1);
            beforeDraw?.Invoke();
            var target = RL.LoadRenderTexture(width, height);
            RL.BeginTextureMode(target);
            SceneRenderer.Draw();
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            RL.ImageFlipVertical(ref image);
            RL.UnloadRenderTexture(target);
            UiRenderer.Unload();
            SceneRenderer.Unload();
            return new SceneShot(image, width, height);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    public RColor At(float x, float y) => RL.GetImageColor(_image, (int)x, (int)y);

    /// <summary>True when the pixel has the colour's hue (lighting changes brightness, not hue).</summary>
    public bool Is(float x, float y, Engine.Rendering.Color color) => Hue.Like(At(x, y), color);

    /// <summary>Pixels of the colour: how many, the centre of their bounding box and its height.</summary>
    public (int Count, float X, float Y, int Height) Find(Engine.Rendering.Color color)
    {
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!Is(x, y, color)) continue;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return count == 0 ? (0, -1f, -1f, 0) : (count, (minX + maxX) * 0.5f, (minY + maxY) * 0.5f, maxY - minY + 1);
    }

    public void Dispose()
    {
        RL.UnloadImage(_image);
        _image = default;
    }
}
