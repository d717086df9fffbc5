using System.Numerics;
using Engine.Core;
using Engine.Input;
using Tabrel;

/// <summary>Moves and turns the player's figure from the joystick once per physics step during the race.</summary>
public sealed class PlayerInputSystem : GameSystem, IFixedUpdating
{
    /// <summary>Units per second at full deflection.</summary>
    public float speed = 10f;
    /// <summary>The stick, the keys and the gamepad, joined.</summary>
    public IJoystickAxes joy = null!;
    public float angleRotation = 50f;
    /// <summary>Share of the remaining turn covered per second.</summary>
    public float angleRotationSpeed = 5f;
    public bool move;

    /// <summary>Heading in degrees of the direction (x sideways, y forward): forward 0, right 90, left -90.</summary>
    public static float GetEulerAngles(float x, float y) => MathF.Atan2(x, y) * 57.29578f;

    public void OnFixedUpdate()
    {
        if (joy.Horizontal == 0f && joy.Vertical == 0f)
        {
            game.playerAnimator.SetBool("isRun", false);
            return;
        }
        game.playerAnimator.SetBool("isRun", true);

        float dt = Time.FixedDeltaTime;
        Vector3 p = game.playerRb.Position;
        game.playerRb.MovePosition(new Vector3(p.X + joy.Horizontal * speed * dt, p.Y, p.Z + joy.Vertical * speed * dt));

        Quaternion q = game.playerRb.Rotation;
        Quaternion t = Transform.Euler(0f, GetEulerAngles(joy.Horizontal, joy.Vertical), 0f);
        game.playerRb.Rotation = Mathf.Nlerp(q, t, angleRotationSpeed * dt);
    }
}
