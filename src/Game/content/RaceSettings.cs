using System.Numerics;
using Tabrel.Content.Levels;

namespace Tabrel.Content;

/// <summary>
/// The tuned values of the race, in one table: what the scene gives its figures and systems. Tags are in
/// <see cref="GameTags"/>; the course's own measures are in the level files and <see cref="LevelGeometry"/>.
/// </summary>
public static class RaceSettings
{
    /// <summary>Where the level loader finds templates: the loader formats in the 1-based number.</summary>
    public const string LevelsPath = LevelLibrary.PathFormat;
    /// <summary>Templates used for the first six levels.</summary>
    public const int MaxLevel = 6;

    /// <summary>The runners start on the first platform, either side of its centre, a little back.</summary>
    public static readonly Vector3 PlayerStart = new(-1.5f, 0f, -2f);
    public static readonly Vector3 BotStart = new(1.5f, 0f, -2f);

    /// <summary>Player speed at full deflection, units per second: below the steering's own 10, so a platform takes a few seconds to cross and the kill windows matter.</summary>
    public const float PlayerSpeed = 5.5f;
    /// <summary>Share of the remaining turn per second.</summary>
    public const float PlayerTurnRate = 5f;
    /// <summary>The least run of a press from rest, seconds: a short tap still moves the runner about a body's width and more.</summary>
    public const float TapSeconds = 0.18f;
    /// <summary>The opponent's walking speed; slower than the player, who must also dodge and gather. Tuned with the autoplay (see the README).</summary>
    public const float BotSpeed = 4.7f;
    /// <summary>
    /// How near (centre to centre) a runner must pass an idle figure for it to join: a little more than the bodies'
    /// touch, so a figure brushed past joins.
    /// </summary>
    public const float PickupReach = 1.05f;
    /// <summary>The player's agent, used in the battle.</summary>
    public const float PlayerAgentSpeed = 5f;

    /// <summary>Base spin of a roulette's rotating part: degrees per second per second left in the cycle.</summary>
    public const float RouletteSpin = 14f;

    /// <summary>How long the camera takes to reach a new platform.</summary>
    public const float CameraTween = 0.8f;
    public const float CameraFieldOfView = 66f;

    /// <summary>Where the camera starts: the first platform's camera point.</summary>
    public static Vector3 CameraStart => LevelGeometry.SpawnPosition + LevelGeometry.CameraOffset;

    /// <summary>The camera's fixed view direction: from its point down onto the platform's centre, a little ahead.</summary>
    public static Vector3 CameraLookAt => LevelGeometry.SpawnPosition + new Vector3(0f, 0f, 6f);

    /// <summary>Stronger than Earth's: a falling runner drops onto the next platform before it can run past it.</summary>
    public static readonly Vector3 Gravity = new(0f, -25f, 0f);

    public static readonly Vector3 WaterSize = new(400f, 0.2f, 400f);
}
