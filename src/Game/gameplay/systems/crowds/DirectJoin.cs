using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>The steps of a runner taking an idle doll into its crowd, shared by both runners' systems.</summary>
internal static class DirectJoin
{
    /// <summary>The join effect shows this far above the doll.</summary>
    public static readonly Vector3 EffectRaise = new(0f, 1.5f, 0f);

    public static void Join(GameData game, GameObject doll, Transform runner, Color labelColor, GameObject puf, GameObject plusText,
        Material material, string teammateTag, List<GameObject> crowd, Text countLabel)
    {
        game.dolls.Remove(doll);
        JoinLabel.Copy(plusText, labelColor, runner.Position);
        EffectSpawner.Spawn(puf, doll.Transform.Position + EffectRaise);
        Doll d = doll.GetComponent<Doll>()!;
        d.target = runner;
        d.mesh.Material = material;
        doll.Tag = teammateTag;
        game.activeDolls++;
        crowd.Add(doll);
        CrowdCount.Show(countLabel, crowd, runner.GameObject, teammateTag);
    }
}
