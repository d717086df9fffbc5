using Engine.Physics;

namespace Tabrel.Content;

/// <summary>The physics layers of the scene, and which of them never meet.</summary>
public static class GameLayers
{
    /// <summary>Dolls, idle or in a crowd: their triggers stand on the floor all race.</summary>
    public const int Doll = 8;

    /// <summary>The roulettes' floor pieces.</summary>
    public const int Sector = 9;

    /// <summary>
    /// A doll's trigger and the floor it stands on touch within rounding every step, so the pair cost a full narrow
    /// phase test each step for moving dolls, and no doll handler acts on a sector (dolls land on the trigger floor).
    /// </summary>
    public static void Apply() => Physics.IgnoreLayerTriggers(Doll, Sector);
}
