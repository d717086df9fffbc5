using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Source.Scripts;

/// <summary>An idle figure on the course; once picked up it follows its runner.</summary>
public class Doll : Component, ITriggerEnterHandler
{
    public string deathZoneTag = "";
    public string killZoneTag = "";
    /// <summary>The figure this doll follows; null while idle.</summary>
    public Transform? target;
    /// <summary>The body, given the crowd's material on pickup.</summary>
    public MeshRenderer mesh = null!;
    public NavAgent agent = null!;
    public Animator anim = null!;
    public Vector3 currentPos;
    public Vector3 lastPos;
    public Rigidbody rb = null!;
    /// <summary>Dropping onto a new platform.</summary>
    public bool fall;
    /// <summary>Touched the finish platform's collider.</summary>
    public bool onFinish;

    /// <summary>Below the runners' (the agents' default): a doll steps aside for a runner, who walks on through its crowd.</summary>
    public const int FollowerPriority = 60;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        anim = GetComponent<Animator>()!;
        agent = GetComponent<NavAgent>()!;
        agent.AvoidancePriority = FollowerPriority;
    }

    /// <summary>The doll's own reactions; each test on its own, one contact may pass several.</summary>
    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        GameObject o = other.GameObject;
        if (o.CompareTag(deathZoneTag))
        {
            agent.Enabled = false;
            rb.IsKinematic = false;
        }
        if (o.CompareTag(IdleTag) && !GameObject.CompareTag(IdleTag))
            GameObject.FindWithTag(ChainJoinerTag)?.GetComponent<TeammateDollCollisionSystem>()?.AddToTeam(GameObject, o);
        if (o.CompareTag(FinishTag) || o.CompareTag(NewPlatformTag)) fall = true;
        if (o.CompareTag(FinishTag)) onFinish = true;
        // A landing is the end of a fall under physics; a carried doll (a fighter marching onto the battle point
        // crosses the finish's landing floor from below) keeps going as it is carried.
        if (o.CompareTag(FloorTag) && fall && !rb.IsKinematic)
        {
            fall = false;
            // The contact is seen a step late, when a fast fall is already under the floor's top: the feet go on
            // the top, or the doll walks on inside the floor with only its head out.
            var (min, max) = other.Bounds;
            if (max.Y > min.Y)
            {
                Vector3 p = rb.Position;
                rb.Position = new Vector3(p.X, min.Y + LevelGeometry.DollFloorUnderTop, p.Z);
                Transform.Position = rb.Position;
            }
            agent.Enabled = true;
            rb.IsKinematic = true;
        }
    }

    private const string IdleTag = GameTags.Doll;
    private const string ChainJoinerTag = GameTags.TDCS;
    private const string FinishTag = GameTags.WinPlatformCollider;
    private const string NewPlatformTag = GameTags.NewPlatform;
    private const string FloorTag = GameTags.DollFloor;

    protected override void Update()
    {
        currentPos = Transform.Position;
        if (target != null)
        {
            anim.SetBool("isRun", MathF.Abs(currentPos.X - lastPos.X) + MathF.Abs(currentPos.Z - lastPos.Z) > 0f);
            if (agent.Enabled) agent.SetDestination(target.Position);
        }
        lastPos = Transform.Position;
    }
}
