using Engine.Animation;
using Engine.Core;
using Tabrel;

/// <summary>The outcome's celebration, written once over the winning side.</summary>
internal static class Celebration
{
    /// <summary>The winner and its crowd cheer; the loser's crowd dies.</summary>
    public static void Cheer(RaceSide winner)
    {
        winner.animator.SetBool("isHappy", true);
        Set(winner.other.crowd, "isDead");
        Set(winner.crowd, "isHappy");
    }

    /// <summary>One animation flag on every member of a crowd.</summary>
    private static void Set(List<GameObject> crowd, string flag)
    {
        for (int i = 0; i < crowd.Count; i++) crowd[i].GetComponent<Animator>()?.SetBool(flag, true);
    }
}
