using System.Numerics;
using Engine.Core;
using Engine.Input;
using Tabrel;

/// <summary>
/// Moves and turns the player's figure from the joystick once per physics step during the race. A press from rest
/// runs for at least <see cref="tapSeconds"/>, so a short tap moves the runner a step a player can see.
/// </summary>
public sealed class PlayerInputSystem : GameSystem, IFixedUpdating, IUpdating
{
    /// <summary>Units per second at full deflection.</summary>
    public float speed = 10f;
    /// <summary>The stick, the keys and the gamepad, joined.</summary>
    public IJoystickAxes joy = null!;
    public float angleRotation = 50f;
    /// <summary>Share of the remaining turn covered per second.</summary>
    public float angleRotationSpeed = 5f;
    public bool move;
    /// <summary>
    /// Seconds of running that a press from rest gives at least: a tap shorter than this is carried on in its direction
    /// until then (a bare tap of a key lasts a few physics steps and barely moves the runner). 0: only while held.
    /// </summary>
    public float tapSeconds;

    /// <summary>The deflection a press is carried on with after an early release.</summary>
    private Vector2 _tapAxes;
    private float _tapLeft;
    private bool _held;

    /// <summary>Heading in degrees of the direction (x sideways, y forward): forward 0, right 90, left -90.</summary>
    public static float GetEulerAngles(float x, float y) => MathF.Atan2(x, y) * 57.29578f;

    /// <summary>A press in a frame without a physics step (a quick tap in a fast frame) still counts.</summary>
    public void OnUpdate() => Notice();

    public void OnFixedUpdate()
    {
        Vector2 axes = Notice();
        if (axes == Vector2.Zero)
        {
            if (_tapLeft <= 0f)
            {
                game.playerAnimator.SetBool("isRun", false);
                return;
            }
            axes = _tapAxes;
        }
        game.playerAnimator.SetBool("isRun", true);

        float dt = Time.FixedDeltaTime;
        _tapLeft = MathF.Max(0f, _tapLeft - dt);
        Vector3 p = game.playerRb.Position;
        game.playerRb.MovePosition(new Vector3(p.X + axes.X * speed * dt, p.Y, p.Z + axes.Y * speed * dt));

        Quaternion q = game.playerRb.Rotation;
        Quaternion t = Transform.Euler(0f, GetEulerAngles(axes.X, axes.Y), 0f);
        game.playerRb.Rotation = Mathf.Nlerp(q, t, angleRotationSpeed * dt);
    }

    /// <summary>The stick now; a press from rest starts a tap's least run.</summary>
    private Vector2 Notice()
    {
        var axes = new Vector2(joy.Horizontal, joy.Vertical);
        bool held = axes != Vector2.Zero;
        if (held)
        {
            if (!_held) _tapLeft = tapSeconds;
            _tapAxes = axes;
        }
        _held = held;
        return axes;
    }
}
