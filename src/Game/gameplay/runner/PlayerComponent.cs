using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

/// <summary>On the player's figure.</summary>
public sealed class PlayerComponent : Component
{
    public string deathZoneTag = "";
    public string teammateTag = "";
    /// <summary>Off while racing, on for the battle.</summary>
    public NavAgent agent = null!;
    public Rigidbody rb = null!;
    public Animator anim = null!;
    /// <summary>The marker ring under the figure.</summary>
    public GameObject circle = null!;
    /// <summary>The player may pick up dolls.</summary>
    public bool canClimb = true;

    // While the agent steers (the battle) nothing else keeps the run cycle on.
    protected override void Update()
    {
        if (agent.Enabled) anim.SetBool("isRun", true);
    }
}
