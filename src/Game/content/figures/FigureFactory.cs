using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Source.Scripts;

namespace Tabrel.Content.Figures;

/// <summary>
/// Builds the figures: the two runners and the dolls. A figure's origin is at its feet; it stands on a kinematic,
/// upright body with a capsule, carries an animator, a navigation agent and a trigger listener, and is drawn as a
/// posed figure.
/// </summary>
public static class FigureFactory
{
    public const float RunnerRadius = 0.35f;
    public const float RunnerHeight = 1.7f;
    public const float DollHeight = 1.25f;
    public const float DollAgentRadius = 0.3f;
    /// <summary>Wider than the agents' spacing, so a runner's agent can never keep it from touching a doll.</summary>
    public const float DollTriggerRadius = 0.45f;
    /// <summary>The runner's pickup volume reaches this far out from its centre; with a doll's trigger it makes <see cref="RaceSettings.PickupReach"/>.</summary>
    public const float RunnerReachRadius = RaceSettings.PickupReach - DollTriggerRadius;

    /// <summary>A runner: solid capsule (it lands on sectors), collision listener, and its marker ring, given back as ring.</summary>
    public static GameObject Runner(string name, string tag, Material body, Material ringMaterial, Vector3 feet, float agentSpeed,
        out GameObject ring)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = feet;
        Body(go, RunnerRadius, RunnerHeight, trigger: false);
        Reach(go);
        Look(go, body, RunnerRadius, RunnerHeight);
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Speed = agentSpeed;
        agent.Acceleration = 30f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.4f;
        go.GetComponent<FigureRenderer>()!.Animator = go.AddComponent<Animator>();
        go.AddComponent<TriggerListenerComponent>();
        go.AddComponent<CollisionListenerComponent>();

        ring = new GameObject("Circle", go.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        Renderer(ring, PrimitiveShape.Cylinder, ringMaterial, new Vector3(1.3f, 0.04f, 1.3f), Vector3.Zero);
        return go;
    }

    /// <summary>
    /// Marks the player's runner out of its crowd: a deep navy body a size larger than the crowd's, a flag on a pole
    /// over the head, and its ring a white-edged band drawn over the crowd, so the runner can be
    /// picked out of a crowd at a glance, also in grey.
    /// </summary>
    public static void MarkAsPlayers(GameObject runner, GameObject ring)
    {
        FigureRenderer figure = runner.GetComponent<FigureRenderer>()!;
        figure.BodySource!.Material = Materials.PlayerRunner;
        figure.Height = RunnerHeight * 1.12f;
        figure.Radius = RunnerRadius * 1.15f;
        figure.Pennant = Materials.PlayerPennant;
        // A white band round a blue one, both open in the middle so the runner's own feet stay in sight.
        MeshRenderer edge = ring.GetComponent<MeshRenderer>()!;
        edge.Shape = PrimitiveShape.Ring;
        edge.Material = Materials.PlayerRingEdge;
        edge.Size = new Vector3(1.9f, 0.04f, 1.9f);
        edge.RingHole = 0.8f;
        edge.OnTop = true;
        var inner = new GameObject("CircleInner", ring.Transform);
        MeshRenderer band = Renderer(inner, PrimitiveShape.Ring, Materials.PlayerRing, new Vector3(1.52f, 0.04f, 1.52f), Vector3.Zero);
        band.RingHole = 0.72f;
        band.OnTop = true;
    }

    /// <summary>An idle doll standing at feet, under parent (a template's, so copies carry it).</summary>
    public static GameObject Doll(Transform parent, string name, Vector3 localFeet, string deathZoneTag, string killZoneTag)
    {
        var go = new GameObject(name, parent) { Tag = GameTags.Doll, Layer = GameLayers.Doll };
        go.Transform.LocalPosition = localFeet;
        Body(go, DollTriggerRadius, DollHeight, trigger: true);
        MeshRenderer mesh = Look(go, Materials.IdleDoll, 0.28f, DollHeight);
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Speed = 9f;
        agent.Acceleration = 30f;
        agent.Radius = DollAgentRadius;
        agent.StoppingDistance = 1f;
        go.GetComponent<FigureRenderer>()!.Animator = go.AddComponent<Animator>();
        go.AddComponent<TriggerListenerComponent>();
        Doll doll = go.AddComponent<Doll>();
        doll.mesh = mesh;
        doll.deathZoneTag = deathZoneTag;
        doll.killZoneTag = killZoneTag;
        return go;
    }

    /// <summary>
    /// A trigger wider than the runner's body that meets idle figures only (its layer meets no other): a figure the
    /// runner brushes past joins, as a person aiming at it expects. Untagged, so nothing else reads it.
    /// </summary>
    private static void Reach(GameObject runner)
    {
        var reach = new GameObject("Reach", runner.Transform) { Layer = GameLayers.RunnerReach };
        CapsuleCollider capsule = reach.AddComponent<CapsuleCollider>();
        capsule.Radius = RunnerReachRadius;
        capsule.Height = RunnerHeight;
        capsule.Center = new Vector3(0f, RunnerHeight * 0.5f, 0f);
        capsule.IsTrigger = true;
    }

    private static void Body(GameObject go, float radius, float height, bool trigger)
    {
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        capsule.IsTrigger = trigger;
    }

    /// <summary>
    /// The figure drawn from its animator, and the body renderer (returned, not drawn itself) whose material is the
    /// figure's colour, so a crowd's material swap shows at once.
    /// </summary>
    private static MeshRenderer Look(GameObject go, Material body, float radius, float height)
    {
        var bodyObject = new GameObject("Body", go.Transform);
        MeshRenderer mesh = Renderer(bodyObject, PrimitiveShape.Capsule, body, new Vector3(radius * 2f, height, radius * 2f),
            new Vector3(0f, height * 0.5f, 0f));
        mesh.Enabled = false;
        FigureRenderer figure = go.AddComponent<FigureRenderer>();
        figure.BodySource = mesh;
        figure.Skin = Materials.Skin;
        figure.Height = height;
        figure.Radius = radius;
        return mesh;
    }

    internal static MeshRenderer Renderer(GameObject go, PrimitiveShape shape, Material material, Vector3 size, Vector3 center)
    {
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = material;
        r.Size = size;
        r.Center = center;
        return r;
    }
}
