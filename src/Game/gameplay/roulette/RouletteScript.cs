using Engine.Core;
using Engine.Rendering;

/// <summary>On every platform the runners cross (tag "Roulette") and on the finish platform (tag "FinishPlatform").</summary>
public sealed class RouletteScript : Component
{
    /// <summary>The countdown shown over the platform.</summary>
    public TextMesh timer = null!;
    public GameObject[] sectors = Array.Empty<GameObject>();
    /// <summary>The part that turns, carrying the kill objects and the red warning zone.</summary>
    public GameObject rotatingObject = null!;
    /// <summary>The opponent's way points on this platform.</summary>
    public Transform[] platformPoints = Array.Empty<Transform>();
    /// <summary>Draw the turning direction at random at the start and after each cycle.</summary>
    public bool direction;
    /// <summary>Where the camera goes when this platform becomes current.</summary>
    public Transform cameraPoint = null!;
}
