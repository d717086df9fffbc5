using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tabrel;

/// <summary>
/// On the finish platform (tag "FinishPlatform"): the floor's footprint round the object's position, its top. Once the
/// race is over, whoever stands on it is held on it: a figure that has walked past <see cref="Margin"/> from an edge
/// is put back, so no input and no crowd's push takes a runner or a crowd member off the finish.
/// </summary>
public sealed class FinishFloor : Component
{
    /// <summary>Half the floor's width (x) and depth (z).</summary>
    public Vector2 halfSize;

    /// <summary>How far inside the edges a held figure stays: more than one physics step of the fastest walker.</summary>
    public const float Margin = 0.6f;

    /// <summary>Feet this close to the top count as standing on the floor; lower ones are falling or sunk.</summary>
    private const float StandingBand = 0.5f;

    /// <summary>A figure this far past the edges is not on the floor at all (it fell elsewhere); it is left alone.</summary>
    private const float Reach = 1.5f;

    /// <summary>Puts figure back inside the floor if it stands on it and has walked too near an edge; true if it did.</summary>
    public bool Hold(GameObject figure)
    {
        Vector3 top = Transform.Position;
        Rigidbody? body = figure.GetComponent<Rigidbody>();
        Vector3 p = body != null ? body.Position : figure.Transform.Position;
        if (MathF.Abs(p.Y - top.Y) > StandingBand) return false;
        float dx = p.X - top.X, dz = p.Z - top.Z;
        float hx = halfSize.X - Margin, hz = halfSize.Y - Margin;
        if (MathF.Abs(dx) <= hx && MathF.Abs(dz) <= hz) return false;
        if (MathF.Abs(dx) > halfSize.X + Reach || MathF.Abs(dz) > halfSize.Y + Reach) return false;
        var held = new Vector3(top.X + Math.Clamp(dx, -hx, hx), p.Y, top.Z + Math.Clamp(dz, -hz, hz));
        if (body != null) body.Position = held;
        else figure.Transform.Position = held;
        return true;
    }

    /// <summary>Holds both runners and every listed crowd member.</summary>
    public void HoldAll(GameData game)
    {
        Hold(game.playerObj);
        Hold(game.bot);
        List<GameObject> crowd = game.playerTeammates;
        for (int i = 0; i < crowd.Count; i++) Hold(crowd[i]);
        crowd = game.botTeammates;
        for (int i = 0; i < crowd.Count; i++) Hold(crowd[i]);
    }
}
