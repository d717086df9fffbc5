using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;

/// <summary>At the finish every crowd member not yet on the finish platform loses its footing.</summary>
internal static class FinishStragglers
{
    public static void Drop(GameData game)
    {
        Drop(game.botTeammates);
        Drop(game.playerTeammates);
    }

    private static void Drop(List<GameObject> crowd)
    {
        for (int i = 0; i < crowd.Count; i++)
        {
            GameObject member = crowd[i];
            if (member.GetComponent<Doll>()!.onFinish) continue;
            member.GetComponent<Rigidbody>()!.IsKinematic = false;
            member.GetComponent<NavAgent>()!.Enabled = false;
        }
    }

    /// <summary>
    /// After the finish, a runner landing on the finish floor stands firm again, and the opponent walks again; true
    /// when it landed now, so the opponent's system can give it a finish point to walk to.
    /// </summary>
    public static bool Landed(RaceSide side, Transform other, string dollFTag)
    {
        if (!other.CompareTag(dollFTag) || !side.game.end) return false;
        side.body.IsKinematic = true;
        if (side.raceAgent != null) side.raceAgent.Enabled = true;
        return true;
    }

    /// <summary>The floor of the object tagged "FinishPlatform" that holds the figures after the race.</summary>
    public static FinishFloor? Floor() => GameObject.FindWithTag(GameTags.FinishPlatform)?.GetComponent<FinishFloor>();

    /// <summary>The way points of the object tagged "FinishPlatform".</summary>
    public static Transform[] FinishPoints() =>
        GameObject.FindWithTag(GameTags.FinishPlatform)?.GetComponent<RouletteScript>()?.platformPoints ?? Array.Empty<Transform>();
}
