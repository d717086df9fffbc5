/*
 * Builds the game objects the physics tests share: each method creates an object, places it, adds
 * its collider and returns it so a test can change it further.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Tiny fixture objects for physics tests.</summary>
internal static class Build
{
    /// <summary>
    /// y is the height of the top face: the box is 1 thick, so its centre goes 0.5 lower.
    /// </summary>
    public static GameObject Floor(string name = "floor", float y = 0f, float size = 10f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject Ball(string name, Vector3 at, bool kinematic = false, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    public static GameObject TriggerBox(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // No rigid body is added, so the zone is a static collider.
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }
}
