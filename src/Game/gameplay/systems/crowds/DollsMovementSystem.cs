using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Tabrel;

/// <summary>Declared for the scene; every doll walks by itself (see Doll).</summary>
public sealed class DollsMovementSystem : GameSystem
{
    public List<NavAgent> agent;
    public List<Animator> anim = null!;
    public Vector3 currentPos;
    public Vector3 lastPos;

    public DollsMovementSystem()
    {
        agent = new List<NavAgent>();
    }
}
