using Engine.Animation;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a stylised figure (body, head, arms, legs and a blob shadow) standing at its transform's feet, posed from its
/// <see cref="Animator"/>'s "isRun", "isDead" and "isHappy" with smooth blends between them. The body's colour is read
/// every frame from <see cref="BodySource"/>, so swapping that renderer's material recolours the figure at once.
/// The blends advance in the update, so a figure animates the same with or without a window; the drawing only reads
/// <see cref="Pose"/>. Main thread only.
/// </summary>
public sealed class FigureRenderer : Component
{
    /// <summary>Blend rate of running and cheering, per second.</summary>
    private const float BlendRate = 10f;

    /// <summary>Seconds a fall takes from standing to lying.</summary>
    private const float FallSeconds = 0.45f;

    /// <summary>The pose's source; null stands idle.</summary>
    public Animator? Animator;

    /// <summary>Where the body's colour comes from (its own drawing may be switched off); null draws white.</summary>
    public MeshRenderer? BodySource;

    /// <summary>Head and hands; null draws white.</summary>
    public Material? Skin;

    /// <summary>From the feet to the top of the head, in local units.</summary>
    public float Height = 1.7f;

    /// <summary>Half the body's width, in local units.</summary>
    public float Radius = 0.35f;

    /// <summary>A small flag on a pole over the back, above every head near it, in this colour; null draws none.</summary>
    public Material? Pennant;

    /// <summary>The pennant's top against the figure's height.</summary>
    public const float PennantTopShare = 1.3f;

    /// <summary>From the feet to the highest point drawn: the head, or the pennant's top.</summary>
    public float Top => Pennant != null ? Height * PennantTopShare : Height;

    /// <summary>Draws a soft dark disc on the ground under the feet.</summary>
    public bool Shadow = true;

    private float _run;
    private float _happy;
    private float _dead;
    private float _phase;
    [NonSerialized] private Animator? _seenAnimator;
    [NonSerialized] private int _seenVersion = -2;
    [NonSerialized] private bool _isRun, _isHappy, _isDead;

    public Color BodyColor => BodySource?.Color ?? Color.White;

    public Color SkinColor => Skin?.Color ?? Color.White;

    /// <summary>Blend weights in [0, 1]: running, cheering, fallen.</summary>
    public (float Run, float Happy, float Dead) Weights => (_run, _happy, _dead);

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the blends towards the animator's state by dt seconds.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        // The animator's state is read again only when it changed: every figure advances every frame.
        var animator = Animator;
        int version = animator?.Version ?? -1;
        if (!ReferenceEquals(animator, _seenAnimator) || version != _seenVersion)
        {
            _seenAnimator = animator;
            _seenVersion = version;
            _isRun = animator != null && animator.GetBool("isRun");
            _isHappy = animator != null && animator.GetBool("isHappy");
            _isDead = animator != null && animator.GetBool("isDead");
        }
        bool run = _isRun, happy = _isHappy, dead = _isDead;
        float k = 1f - MathF.Exp(-BlendRate * dt);
        _run += ((run && !dead ? 1f : 0f) - _run) * k;
        _happy += ((happy && !dead ? 1f : 0f) - _happy) * k;
        // A fall runs at a steady pace; getting up again is quick.
        _dead = dead ? MathF.Min(1f, _dead + dt / FallSeconds) : MathF.Max(0f, _dead - dt * 4f);
        _phase += dt * (2f + 9f * _run + 7f * _happy);
        if (_phase > MathF.PI * 2000f) _phase -= MathF.PI * 2000f;
    }

    /// <summary>The pose for the current blends.</summary>
    public FigurePose Pose
    {
        get
        {
            float s = MathF.Sin(_phase);
            float still = 1f - _dead;
            float bob = 0.035f * MathF.Abs(s) * _run + 0.008f * s * (1f - _run) * (1f - _happy);
            float jump = 0.22f * MathF.Abs(MathF.Sin(_phase * 0.5f)) * _happy;
            float raise = (150f + 15f * MathF.Sin(_phase * 2f)) * _happy;
            return new FigurePose(
                Lift: (bob + jump) * still,
                Lean: 10f * _run * still,
                LegSwing: 40f * s * _run * still,
                ArmSwing: 35f * s * _run * still,
                ArmRaise: raise * still + 8f,
                Fall: _dead * _dead);
        }
    }
}
