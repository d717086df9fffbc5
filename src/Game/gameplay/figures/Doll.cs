using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Source.Scripts;

/// <summary>An idle figure on the course; once picked up it follows its runner.</summary>
public class Doll : Component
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

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        anim = GetComponent<Animator>()!;
        agent = GetComponent<NavAgent>()!;
    }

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
