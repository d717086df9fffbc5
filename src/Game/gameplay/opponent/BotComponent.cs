using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

/// <summary>On the opponent's figure; its movement state lives in BotMovementSystem.</summary>
public sealed class BotComponent : Component
{
    public NavAgent agent = null!;
    public string teammateTag = "";
    public Transform lastPoint = null!;
    public Transform currentPoint = null!;
    public Rigidbody rb = null!;
    public Animator anim = null!;
    public bool canDie = true;
    public Vector3 currentPos;
    public Vector3 lastPos;
    /// <summary>The opponent may pick up dolls.</summary>
    public bool canClimb = true;
    /// <summary>The marker ring under the figure.</summary>
    public GameObject circle = null!;
}
