using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="FigureRenderer"/> from soft rounded parts (ellipsoids) bent by its pose: legs from the hips,
/// arms from the shoulders, the torso and head riding on the lift, lean and fall of the whole figure.
/// Proportions are shares of the figure's height and radius, so runners and dolls share one build. Each part's sphere
/// is as fine as its size on screen needs.
/// </summary>
internal static class FigureDrawer
{
    private const float LegShare = 0.4f;
    private const float TorsoShare = 0.36f;
    private const float ArmShare = 0.33f;

    /// <param name="pixelsPerUnit">Pixels on screen per world unit at the figure.</param>
    public static void Draw(FigureRenderer f, float pixelsPerUnit)
    {
        FigurePose pose = f.Pose;
        float h = f.Height, r = f.Radius;
        Matrix4x4 root = f.Transform.LocalToWorldMatrix;
        Vector3 scale = ViewVolume.Scale(root);
        float px = pixelsPerUnit * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Tipping backwards about the feet, raised by the body's half depth so it lies on the floor, not in it.
        Matrix4x4 body = Matrix4x4.CreateRotationX(Mathf.Deg2Rad * pose.Lean)
            * Matrix4x4.CreateRotationX(-Mathf.Deg2Rad * 90f * pose.Fall)
            * Matrix4x4.CreateTranslation(0f, pose.Lift * h + r * 0.8f * pose.Fall, 0f)
            * root;

        RColor color = f.BodyColor.ToRaylib();
        RColor dark = (f.BodyColor * 0.72f).ToRaylib();
        RColor skin = f.SkinColor.ToRaylib();
        LitShader.SetSurface(LitShader.SurfaceLit);

        float legLength = h * LegShare, leg = r * 0.62f;
        float hipY = legLength;
        Limb(body, new Vector3(-r * 0.45f, hipY, 0f), leg, legLength * 1.08f, -pose.LegSwing, 0f, dark, px);
        Limb(body, new Vector3(r * 0.45f, hipY, 0f), leg, legLength * 1.08f, pose.LegSwing, 0f, dark, px);

        float torso = h * TorsoShare;
        LitShader.DrawSolid(PrimitiveMeshes.SphereFor(r * 2f * px, torso * 1.25f * px),
            Matrix4x4.CreateScale(r * 2f, torso * 1.25f, r * 1.6f) * Matrix4x4.CreateTranslation(0f, hipY + torso * 0.45f, 0f) * body, color);

        float shoulderY = hipY + torso * 0.82f, arm = r * 0.46f, armLength = h * ArmShare;
        Limb(body, new Vector3(-r * 0.98f, shoulderY, 0f), arm, armLength, pose.ArmSwing, -pose.ArmRaise, color, px);
        Limb(body, new Vector3(r * 0.98f, shoulderY, 0f), arm, armLength, -pose.ArmSwing, pose.ArmRaise, color, px);

        float head = r * 1.55f;
        float headY = MathF.Max(shoulderY + head * 0.45f, h - head * 0.5f);
        LitShader.DrawSolid(PrimitiveMeshes.SphereFor(head * px), Matrix4x4.CreateScale(head) * Matrix4x4.CreateTranslation(0f, headY, 0f) * body, skin);

        if (f.Pennant != null) DrawPennant(body, f.Pennant.Color.ToRaylib(), h, r, shoulderY);
    }

    /// <summary>A pole from between the shoulders to well over the head, with a flag standing out sideways at its top.</summary>
    private static void DrawPennant(in Matrix4x4 body, RColor flag, float h, float r, float shoulderY)
    {
        float top = h * FigureRenderer.PennantTopShare, pole = top - shoulderY, back = -r * 0.9f;
        var poleColor = new RColor(40, 40, 48, 255);
        LitShader.DrawSolid(PrimitiveMeshes.Cube, Matrix4x4.CreateScale(r * 0.16f, pole, r * 0.16f)
            * Matrix4x4.CreateTranslation(0f, shoulderY + pole * 0.5f, back) * body, poleColor);
        float w = h * 0.34f, fh = h * 0.21f;
        LitShader.DrawSolid(PrimitiveMeshes.Cube, Matrix4x4.CreateScale(w, fh, r * 0.1f)
            * Matrix4x4.CreateTranslation(w * 0.5f, top - fh * 0.5f, back) * body, flag);
    }

    /// <summary>A soft dark disc on the floor under the feet, smaller while the figure is in the air.</summary>
    public static void DrawShadow(FigureRenderer f)
    {
        FigurePose pose = f.Pose;
        Vector3 feet = f.Transform.Position;
        float size = f.Radius * 3.2f * (1f - 0.45f * Math.Clamp(pose.Lift * 3f, 0f, 1f)) * (1f + 0.6f * pose.Fall);
        LitShader.SetSurface(LitShader.SurfaceBlob);
        LitShader.Draw(PrimitiveMeshes.Plane, Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(feet.X, feet.Y + 0.035f, feet.Z),
            new RColor(20, 24, 40, 80));
    }

    /// <summary>
    /// An ellipsoid hanging from a pivot: swung forward about the side axis, then raised sideways about the front one.
    /// </summary>
    private static void Limb(in Matrix4x4 body, Vector3 pivot, float thickness, float length, float swingDegrees, float raiseDegrees, RColor color, float px)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(thickness, length, thickness)
            * Matrix4x4.CreateTranslation(0f, -length * 0.45f, 0f)
            * Matrix4x4.CreateRotationX(-Mathf.Deg2Rad * swingDegrees)
            * Matrix4x4.CreateRotationZ(Mathf.Deg2Rad * raiseDegrees)
            * Matrix4x4.CreateTranslation(pivot)
            * body;
        LitShader.DrawSolid(PrimitiveMeshes.SphereFor(thickness * px, length * px), m, color);
    }
}
