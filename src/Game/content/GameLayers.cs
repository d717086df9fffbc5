using Engine.Physics;

namespace Tabrel.Content;

/// <summary>The physics layers of the scene, and which of them never meet.</summary>
public static class GameLayers
{
    /// <summary>Dolls, idle or in a crowd: their triggers stand on the floor all race.</summary>
    public const int Doll = 8;

    /// <summary>The roulettes' floor pieces.</summary>
    public const int Sector = 9;

    /// <summary>A runner's pickup reach: it meets dolls and nothing else, so no hazard or floor sees the wider volume.</summary>
    public const int RunnerReach = 10;

    /// <summary>Layers are 0 to 31.</summary>
    private const int Layers = 32;

    /// <summary>
    /// A doll's trigger and the floor it stands on touch within rounding every step, so the pair cost a full narrow
    /// phase test each step for moving dolls, and no doll handler acts on a sector (dolls land on the trigger floor).
    /// A runner's reach pairs with dolls alone.
    /// </summary>
    public static void Apply()
    {
        Physics.IgnoreLayerTriggers(Doll, Sector);
        for (int layer = 0; layer < Layers; layer++)
            if (layer != Doll) Physics.IgnoreLayerTriggers(RunnerReach, layer);
    }
}
