using Engine.Core;

/// <summary>On the finish platform's trigger object (tag "WinPlatformCollider").</summary>
public sealed class FinishPlatform : Component
{
    /// <summary>Switched on when the player wins.</summary>
    public GameObject[] confetti = Array.Empty<GameObject>();
    /// <summary>Switched on when the battle begins.</summary>
    public GameObject deathCollider = null!;

    public GameObject[] Confetti => confetti;
    public GameObject DeathCollider => deathCollider;

    protected override void Awake()
    {
        // The confetti's pieces are made with the level, not in the winning frame.
        for (int i = 0; i < confetti.Length; i++) confetti[i].GetComponent<ConfettiBurst>()?.Prepare();
    }
}
