using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tabrel;

/// <summary>
/// Keeps the horizontal extent the cameras were authored to show at the target aspect ratio on the actual screen.
/// Every resize works from the values captured at start, so resizing again never compounds. Main thread only.
/// </summary>
[RunOrder(StartOrder.Installers)]
public sealed class CameraInstaller : Component
{
    public bool scaleFOV;
    public bool allCameras;
    public bool clampAspectRatio;
    public Camera[] cameras = Array.Empty<Camera>();
    public Vector2 targetResolution;
    public Vector2 screenRatioClamp = new(0f, 1f);

    /// <summary>Each registered camera's authored value (orthographic size or vertical field of view); built at start.</summary>
    public Dictionary<Camera, float>? fovDictionary;

    protected override void Start()
    {
        if (!scaleFOV) return;
        IReadOnlyList<Camera> found = allCameras ? Object.FindObjectsOfType<Camera>() : cameras ?? Array.Empty<Camera>();
        fovDictionary = new Dictionary<Camera, float>();
        for (int i = 0; i < found.Count; i++)
        {
            Camera cam = found[i];
            if (cam == null)
            {
                Log.Error($"CameraInstaller '{Name}': cameras[{i}] is empty; it was skipped.");
                continue;
            }
            if (!fovDictionary.TryAdd(cam, AuthoredValue(cam)))
                Log.Error($"CameraInstaller '{Name}': camera '{cam.Name}' is listed twice; only the first entry counts.");
        }
        Resize();
    }

    public void Resize()
    {
        if (!scaleFOV)
        {
            Log.Info("Resize is disabled in Installer's settings");
            return;
        }
        if (!(targetResolution.X > 0f) || !(targetResolution.Y > 0f))
        {
            Log.Error($"CameraInstaller '{Name}': targetResolution {targetResolution.X}x{targetResolution.Y} has no aspect ratio; the cameras were not resized.");
            return;
        }
        float current = (float)Screen.Width / (float)Screen.Height;
        float target = targetResolution.X / targetResolution.Y;
        if (clampAspectRatio) target = MathF.Min(MathF.Max(target, screenRatioClamp.X), screenRatioClamp.Y);
        Log.Info(string.Format("Current screen size is {0}x{1}. Aspect ratio is {2}", Screen.Width, Screen.Height, current));
        if (fovDictionary == null) return;
        foreach (KeyValuePair<Camera, float> entry in fovDictionary)
        {
            Camera cam = entry.Key;
            if (!Object.IsAlive(cam)) continue;
            float half = entry.Value * 0.017453292f * 0.5f;
            float a = MathF.Atan(target * MathF.Tan(half));
            a = (a + a) * 0.5f;
            float n = MathF.Atan(MathF.Tan(a) / current);
            float result = (n + n) * 57.29578f;
            if (cam.Orthographic) cam.OrthographicSize = result;
            else cam.FieldOfView = result;
        }
    }

    /// <summary>Registers a camera with its current value; before the installer started the call is ignored with a log line.</summary>
    public void AddCamera(Camera camera, bool autoResize)
    {
        if (!scaleFOV) return;
        ArgumentNullException.ThrowIfNull(camera);
        if (fovDictionary == null)
        {
            Log.Warning($"CameraInstaller '{Name}': AddCamera('{camera.Name}') came before the installer started; the camera was not added.");
            return;
        }
        if (fovDictionary.ContainsKey(camera))
        {
            Log.Info("Camera was already added");
            return;
        }
        fovDictionary.Add(camera, AuthoredValue(camera));
        if (autoResize) Resize();
    }

    private static float AuthoredValue(Camera cam) => cam.Orthographic ? cam.OrthographicSize : cam.FieldOfView;
}
