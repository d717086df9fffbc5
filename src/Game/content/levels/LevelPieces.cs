using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tabrel.Content.Figures;

namespace Tabrel.Content.Levels;

/// <summary>The small building blocks the level factories share: named children, volumes, drawn shapes.</summary>
internal static class LevelPieces
{
    public static GameObject Child(Transform parent, string name, Vector3 localPosition, string tag = "")
    {
        var go = new GameObject(name, parent);
        if (tag.Length > 0) go.Tag = tag;
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A static box volume (trigger or solid) centred at center in the object's frame.</summary>
    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger)
    {
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static MeshRenderer Draw(GameObject go, PrimitiveShape shape, Material material, Vector3 size, Vector3 center = default)
        => FigureFactory.Renderer(go, shape, material, size, center);

    /// <summary>A trigger volume of its own under parent, tagged; yaw turns it about the vertical axis.</summary>
    public static GameObject Volume(Transform parent, string name, string tag, Vector3 localCenter, Vector3 size, float yaw = 0f)
    {
        GameObject go = Child(parent, name, localCenter, tag);
        if (yaw != 0f) go.Transform.LocalRotation = Transform.Euler(0f, yaw, 0f);
        Box(go, Vector3.Zero, size, trigger: true);
        return go;
    }
}
