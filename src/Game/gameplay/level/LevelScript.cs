using System.Numerics;
using Engine.Core;

/// <summary>The level description on the root of every level template.</summary>
public sealed class LevelScript : Component
{
    public GameObject[] rouletteS = Array.Empty<GameObject>();
    public GameObject[] killObjs = Array.Empty<GameObject>();
    /// <summary>Roulette cycle lengths in seconds, used in turn and then again from the start; at least one.</summary>
    public int[] timeArray = Array.Empty<int>();
    /// <summary>The opponent's way points on the first platform.</summary>
    public Transform[] platformPoints = Array.Empty<Transform>();
    /// <summary>Where the scene's water goes for this level.</summary>
    public Vector3 waterPos;
    /// <summary>The rival's walking speed on this level.</summary>
    public float rivalSpeed = Tabrel.Content.RaceSettings.BotSpeed;
    /// <summary>Seconds the rival stands at each way point it reaches.</summary>
    public float rivalPause;

    public GameObject[] RouletteS => rouletteS;
    public GameObject[] KillObjs => killObjs;
    public Transform[] PlatformPoints => platformPoints;
}
