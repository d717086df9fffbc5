using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>
/// The steps of a doll joining a crowd, the one place both the runners' direct joins and the members' chain joins
/// take them.
/// </summary>
internal static class CrowdJoin
{
    /// <summary>The join effect shows this far above the doll.</summary>
    public static readonly Vector3 EffectRaise = new(0f, 1.5f, 0f);

    /// <summary>
    /// A runner touching an idle doll while it may pick dolls up takes it into its crowd; the player's and the
    /// opponent's pickup systems hand it their side, label colour, material and count label.
    /// </summary>
    public static void Pickup(RaceSide side, Transform other, string dollTag, Color labelColor, GameObject puf, GameObject plusText,
        Material material, string teammateTag, Text countLabel)
    {
        if (!other.CompareTag(dollTag) || !side.canClimb) return;
        Direct(side.game, other.GameObject, side.figure.Transform, labelColor, puf, plusText, material, teammateTag, side.crowd, countLabel);
    }

    /// <summary>A runner taking an idle doll.</summary>
    public static void Direct(GameData game, GameObject doll, Transform runner, Color labelColor, GameObject puf, GameObject plusText,
        Material material, string teammateTag, List<GameObject> crowd, Text countLabel)
    {
        game.dolls.Remove(doll);
        Steps(game, doll, runner, labelColor, puf, plusText, material, teammateTag, crowd, countLabel);
    }

    /// <summary>
    /// What every join does: the label over the runner in the crowd's colour, the puff over the doll, the doll
    /// following the runner in the crowd's material and tag, the counts, and the crowd's count label (runner included).
    /// </summary>
    public static void Steps(GameData game, GameObject doll, Transform runner, Color labelColor, GameObject puf, GameObject plusText,
        Material? material, string tag, List<GameObject> crowd, Text countLabel)
    {
        JoinLabel.Copy(plusText, labelColor, runner.Position);
        EffectSpawner.Spawn(puf, doll.Transform.Position + EffectRaise);
        Doll d = doll.GetComponent<Doll>()!;
        d.target = runner;
        d.mesh.Material = material;
        doll.Tag = tag;
        game.activeDolls++;
        crowd.Add(doll);
        CrowdCount.Show(countLabel, crowd, runner.GameObject, tag);
        SoundCues.Pickup();
    }
}
