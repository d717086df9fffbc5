using Tabrel;

/// <summary>
/// How a run ended, as its data recorded it: what killed each runner in the race (None if alive) and the fighters
/// each side brought to the battle, its runner included (-1 when not known).
/// </summary>
public readonly record struct OutcomeFacts(DeathCause PlayerDeath, DeathCause BotDeath, int PlayerFighters, int BotFighters)
{
    public static OutcomeFacts Unknown => new(DeathCause.None, DeathCause.None, -1, -1);
}
