using Engine.Core;
using Tabrel;

/// <summary>The opponent entering a new platform's trigger takes that platform's way points and walks again a second later.</summary>
public sealed class BotNewPlatformCollisionSystem : GameSystem, IIniting
{
    public const float WalkAgainDelay = 1f;

    public string newPlatformTag = "";
    public BotMovementSystem bms = null!;

    public void OnInit() => game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotNewPlatformCollisionCheck;

    public void BotNewPlatformCollisionCheck(Transform other)
    {
        if (!PlatformEntry.Entered(RaceSide.Bot(game), other, newPlatformTag)) return;
        // The platform that owns the trigger, not the next one in the course list.
        RouletteScript? platform = other.GetComponentInParent<RouletteScript>();
        if (platform == null)
        {
            Log.Error($"BotNewPlatformCollisionSystem: new-platform trigger '{other.Name}' belongs to no platform (no RouletteScript on it or above it); the opponent keeps its way points.");
            return;
        }
        game.points = platform.platformPoints;
        Invoke(nameof(SetKinematic), WalkAgainDelay);
    }

    public void SetKinematic()
    {
        game.botAgent.Enabled = true;
        bms.ChangePoint();
    }
}
