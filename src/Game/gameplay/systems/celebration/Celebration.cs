using Engine.Animation;
using Engine.Core;

/// <summary>One animation flag on every member of a crowd.</summary>
internal static class Celebration
{
    public static void Set(List<GameObject> crowd, string flag)
    {
        for (int i = 0; i < crowd.Count; i++) crowd[i].GetComponent<Animator>()?.SetBool(flag, true);
    }
}
