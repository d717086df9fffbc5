using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tabrel;

/// <summary>
/// The hit of a strike, where it lands: the hammer's head slams down onto the struck quarter, dust flies off it, and
/// the broken quarter drops away into the sea with a splash. Only a show: the strike itself is the kill object's.
/// A copy plays once from <see cref="Play"/>; its <see cref="Lifetime"/> ends it.
/// </summary>
public sealed class StrikeSlam : Component
{
    /// <summary>How long the head takes to come down.</summary>
    public const float SlamSeconds = 0.08f;
    /// <summary>The head comes down from this far over the floor and lands on it (its half height).</summary>
    public const float HeadFrom = 2.6f;
    public const float HeadTo = 0.35f;
    /// <summary>Dust flies out round the landing, this far from it.</summary>
    private const float DustSpread = 0.6f;
    private const float Gravity = 25f;
    /// <summary>The broken quarter tips over as it falls, degrees a second.</summary>
    private const float TipSpeed = 40f;

    public MeshRenderer head = null!;
    public MeshRenderer floor = null!;
    public GameObject dust = null!;
    public GameObject splash = null!;

    private Vector3 _landing;
    private float _waterY;
    private float _age;
    private float _drop;
    private float _speed;
    private bool _landed;
    private bool _splashed;

    /// <summary>Plays the hit of a strike at landing (on the floor's top) on the quarter drawn by sectorFloor.</summary>
    public void Play(Transform quarter, MeshRenderer sectorFloor, Vector3 landing, float waterY)
    {
        Transform.SetPositionAndRotation(quarter.Position, quarter.Rotation);
        floor.Shape = sectorFloor.Shape;
        floor.Material = sectorFloor.Material;
        floor.Size = sectorFloor.Size;
        floor.Center = sectorFloor.Center;
        floor.ArcDegrees = sectorFloor.ArcDegrees;
        floor.Transform.LocalPosition = Vector3.Zero;
        floor.Transform.LocalRotation = Quaternion.Identity;
        _landing = landing;
        _waterY = waterY;
        _age = 0f;
        _drop = 0f;
        _speed = 0f;
        _landed = false;
        _splashed = false;
        head.GameObject.SetActive(true);
        floor.GameObject.SetActive(true);
        head.Transform.Position = landing + new Vector3(0f, HeadFrom, 0f);
    }

    /// <summary>Seconds since the hit began; the head is down once this passes <see cref="SlamSeconds"/>.</summary>
    public float Age => _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (!_landed)
        {
            float t = Math.Clamp(_age / SlamSeconds, 0f, 1f);
            // Speeding up as it comes down, as a swung hammer does.
            head.Transform.Position = _landing + new Vector3(0f, HeadFrom + (HeadTo - HeadFrom) * t * t, 0f);
            if (t < 1f) return;
            _landed = true;
            if (dust != null)
                for (int i = 0; i < 4; i++)
                {
                    (float sin, float cos) = MathF.SinCos(i * MathF.PI * 0.5f + 0.4f);
                    EffectSpawner.Spawn(dust, _landing + new Vector3(sin * DustSpread, 0.3f, cos * DustSpread));
                }
        }
        if (_splashed) return;
        _speed += Gravity * Time.DeltaTime;
        _drop += _speed * Time.DeltaTime;
        head.Transform.Position = _landing + new Vector3(0f, HeadTo - _drop, 0f);
        floor.Transform.LocalPosition = new Vector3(0f, -_drop, 0f);
        floor.Transform.LocalRotation = Transform.Euler(TipSpeed * (_age - SlamSeconds), 0f, 0f);
        if (_landing.Y - _drop > _waterY) return;
        _splashed = true;
        head.GameObject.SetActive(false);
        floor.GameObject.SetActive(false);
        if (splash != null) EffectSpawner.Spawn(splash, new Vector3(_landing.X, _waterY + 0.2f, _landing.Z));
        SoundCues.Fall();
    }
}
