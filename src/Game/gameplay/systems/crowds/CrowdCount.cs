using Engine.Core;
using Engine.UI;

/// <summary>
/// A crowd's count label: its members and its runner. Until the battle makes the runner a fighter (it then carries
/// the crowd's member tag and the list holds it, or held it until it was removed) the runner is counted on top.
/// </summary>
internal static class CrowdCount
{
    /// <summary>Writes the count on label; a scene without the label (a benchmark's bare battle) shows nothing.</summary>
    public static void Show(Text? label, List<GameObject> crowd, GameObject runner, string memberTag)
    {
        if (label == null) return;
        label.Value = CountText.Of(crowd.Count + (runner.CompareTag(memberTag) ? 0 : 1));
    }
}
