using System.Numerics;

namespace Engine.Physics;

/// <summary>Scene-wide physics settings and queries on the 3D world. Main thread only.</summary>
public static class Physics
{
    /// <summary>Gravity in units per second squared; (0, -9.81, 0) after a reset.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Instance.Gravity;
        set => PhysicsWorld.Instance.Gravity = value;
    }

    /// <summary>
    /// Whether a trigger on one layer and a collider on the other (either way round) are paired at all: ignored, they
    /// get no trigger messages and cost no overlap test. Layers are 0 to 31; the setting lasts until changed or reset.
    /// </summary>
    public static void IgnoreLayerTriggers(int layerA, int layerB, bool ignore = true)
        => PhysicsWorld.Instance.Triggers.IgnoreLayers(layerA, layerB, ignore);

    /// <summary>The nearest collider hit by the ray (direction need not be unit length).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
        => PhysicsWorld.Instance.Raycast(origin, direction, out hit, maxDistance, hitTriggers);

    /// <summary>Whether the ray hits any collider within maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
        => PhysicsWorld.Instance.Raycast(origin, direction, out _, maxDistance, hitTriggers);
}
