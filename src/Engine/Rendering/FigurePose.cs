namespace Engine.Rendering;

/// <summary>
/// A figure's pose at one moment, in degrees and figure heights: what the renderer bends its parts by.
/// Leg and arm swings are forward for the left side and backward for the right; a fall tips the figure onto its back.
/// </summary>
/// <param name="Lift">Height of the whole figure above its feet (bob or jump), in figure heights.</param>
/// <param name="Lean">Forward tilt of the whole figure about its feet.</param>
/// <param name="LegSwing">Forward swing of the left leg (the right one swings the other way).</param>
/// <param name="ArmSwing">Forward swing of the right arm (the left one swings the other way).</param>
/// <param name="ArmRaise">Both arms raised sideways: 0 hanging, 180 straight up.</param>
/// <param name="Fall">0 standing, 1 lying on its back.</param>
public readonly record struct FigurePose(float Lift, float Lean, float LegSwing, float ArmSwing, float ArmRaise, float Fall);
