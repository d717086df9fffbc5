using Tabrel;

/// <summary>Switches every roulette platform off at the end of the race.</summary>
public sealed class DestroyPltformsSystem : GameSystem
{
    public void DestroyPlatforms()
    {
        for (int i = 0; i < game.rolls.Length; i++) game.rolls[i].SetActive(false);
    }
}
