using Engine.Core;
using Engine.Physics;
using Tabrel;

/// <summary>
/// On every quarter's hole: the physics step at which it last opened. A runner whose first touch of a hole comes
/// within a step or two of its opening stood on the quarter when the strike took it; later, it stepped in.
/// </summary>
public sealed class HoleOpening : Component
{
    /// <summary>A runner on the quarter meets its hole in the step after the strike; one more for a strike between steps.</summary>
    private const long StrikeSteps = 2;

    public long openedAtStep = -1;

    protected override void OnEnable() => openedAtStep = PhysicsWorld.Instance.StepCount;

    /// <summary>Gives every hole of the course its watch (once; the hazard systems each ask as they start).</summary>
    public static void Watch(GameData game)
    {
        GameObject[] rolls = game.rolls;
        for (int i = 0; i < rolls.Length; i++)
        {
            RouletteScript? platform = rolls[i].GetComponent<RouletteScript>();
            if (platform == null) continue;
            for (int k = 0; k < platform.sectors.Length; k++)
            {
                GameObject? hole = platform.sectors[k].GetComponent<Sector>()?.killTrigger;
                if (hole != null && hole.GetComponent<HoleOpening>() == null) hole.AddComponent<HoleOpening>();
            }
        }
    }

    /// <summary>What a touch of zone right now does to a runner: Strike or Hole for a quarter's hole, None for any other volume.</summary>
    public static DeathCause CauseOf(Transform zone)
    {
        HoleOpening? hole = zone.GetComponentInParent<HoleOpening>();
        if (hole == null) return DeathCause.None;
        return PhysicsWorld.Instance.StepCount - hole.openedAtStep <= StrikeSteps ? DeathCause.Strike : DeathCause.Hole;
    }

    /// <summary>What a runner losing its footing in a death zone puts a later death down to: the hole, or the edge.</summary>
    public static DeathCause FootingLost(Transform zone, DeathCause before, bool wasStanding)
    {
        DeathCause hole = CauseOf(zone);
        if (hole != DeathCause.None) return hole;
        return wasStanding ? DeathCause.Fall : before;
    }

    /// <summary>What killed a runner touching the kill zone: the quarter's hole itself, else whatever took its footing.</summary>
    public static DeathCause Killed(Transform zone, DeathCause loose)
    {
        DeathCause hole = CauseOf(zone);
        if (hole != DeathCause.None) return hole;
        return loose != DeathCause.None ? loose : DeathCause.Fall;
    }
}
