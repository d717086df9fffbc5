using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Source.Scripts;
using Tabrel;

/// <summary>
/// Dolls of the level that touch a kill zone. An idle one drowns: it plays its death, leaves the idle list and is
/// hidden a moment later. A crowd member never dies of it, as only the battle takes members from a crowd: it splashes
/// and sinks to the seabed, and <see cref="SinkSeconds"/> later flies back to its runner, listed and counted all the
/// while. After the race it stays down there until the battle's march flies it in. Only the dolls listed when the race
/// starts are watched.
/// </summary>
public sealed class DollKillZoneCollision : GameSystem, IIniting, IUpdating
{
    /// <summary>How long a member is seen to be lost before it flies back.</summary>
    public const float SinkSeconds = 1.2f;
    /// <summary>Flight speed back to the runner, units per second: quicker than a runner, so it catches up.</summary>
    public const float FlySpeed = 10f;
    /// <summary>It lands this far behind its runner.</summary>
    private const float LandBehind = 0.8f;
    private const float LandReach = 0.25f;
    /// <summary>A runner falling faster than this is not yet standing anywhere to land beside.</summary>
    private const float RunnerSettled = 0.5f;

    public string killZoneTag = "";
    /// <summary>The splash where a member goes into the water.</summary>
    public GameObject splash = null!;

    // The members away from their crowd now, and when each flies back; room for every doll, made once.
    private GameObject[] _away = Array.Empty<GameObject>();
    private float[] _backAt = Array.Empty<float>();
    private int _awayCount;

    public void OnInit()
    {
        List<GameObject> dolls = game.dolls;
        _away = new GameObject[dolls.Count];
        _backAt = new float[dolls.Count];
        _awayCount = 0;
        for (int i = 0; i < dolls.Count; i++)
        {
            GameObject doll = dolls[i];
            doll.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += other =>
            {
                if (DollKillZoneCollisionCheck(other)) Touched(doll);
            };
        }
    }

    /// <summary>Whether the entering collider is a kill zone.</summary>
    public bool DollKillZoneCollisionCheck(Transform other) => other.CompareTag(killZoneTag);

    /// <summary>Whether the member is away from its crowd now (sinking or flying back).</summary>
    public bool IsAway(GameObject member) => IndexOfAway(member) >= 0;

    private int IndexOfAway(GameObject member)
    {
        for (int i = 0; i < _awayCount; i++) if (_away[i] == member) return i;
        return -1;
    }

    private void Touched(GameObject doll)
    {
        if (!doll.ActiveSelf) return;
        bool member = game.playerTeammates.Contains(doll) || game.botTeammates.Contains(doll);
        if (member)
        {
            if (IsAway(doll) || _awayCount >= _away.Length) return;
            if (splash != null) EffectSpawner.Spawn(splash, doll.Transform.Position);
            SoundCues.Fall();
            // Sinking, as onto a new floor: the seabed's landing floor catches it.
            Doll? sinking = doll.GetComponent<Doll>();
            if (sinking != null) sinking.fall = true;
            if (game.end) return;
            _away[_awayCount] = doll;
            _backAt[_awayCount] = Time.TimeSinceStart + SinkSeconds;
            _awayCount++;
            return;
        }
        game.dolls.Remove(doll);
        doll.GetComponent<Animator>()?.SetBool("isDead", true);
        Doll? d = doll.GetComponent<Doll>();
        if (d != null) d.target = null;
        // Hidden as long after its death as a runner is.
        Schedule(PlayerKillZoneCollisionSystem.HideDelay, doll, static dead =>
        {
            if (Object.IsAlive(dead)) dead.SetActive(false);
        });
    }

    /// <summary>Flies the members whose moment is up back to their runners.</summary>
    public void OnUpdate()
    {
        float now = Time.TimeSinceStart;
        for (int i = _awayCount - 1; i >= 0; i--)
        {
            GameObject member = _away[i];
            if (!Object.IsAlive(member) || !member.ActiveInHierarchy)
            {
                Drop(i);
                continue;
            }
            if (now < _backAt[i]) continue;
            if (Fly(member)) Drop(i);
        }
    }

    /// <summary>One frame of the flight; true once it is over (landed by the runner, or nobody to fly to).</summary>
    private bool Fly(GameObject member)
    {
        Doll doll = member.GetComponent<Doll>()!;
        NavAgent agent = doll.agent;
        Rigidbody body = doll.rb;
        Transform? runner = doll.target;
        if (runner == null || !runner.GameObject.ActiveInHierarchy || game.end)
        {
            // The race is over (the battle flies it in) or there is no runner to go to: it walks again where it is.
            Land(doll);
            return true;
        }
        agent.Enabled = false;
        body.IsKinematic = true;
        Vector3 at = member.Transform.Position;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, runner.Rotation);
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        Vector3 goal = runner.Position - forward * LandBehind;
        Vector3 to = goal - at;
        float left = to.Length();
        float step = FlySpeed * Time.DeltaTime;
        Rigidbody? runnerBody = runner.GameObject.GetComponent<Rigidbody>();
        bool settled = runnerBody == null || runnerBody.IsKinematic || MathF.Abs(runnerBody.Velocity.Y) < RunnerSettled;
        bool landing = settled && left <= step + LandReach;
        // The body itself is moved, not only the transform: the agent that takes over reads the body.
        body.Position = landing || left <= step ? goal : at + to / left * step;
        var flat = new Vector2(to.X, to.Z);
        if (flat.LengthSquared() > 1e-4f) body.Rotation = Transform.Euler(0f, MathF.Atan2(flat.X, flat.Y) * Mathf.Rad2Deg, 0f);
        if (!landing) return false;
        Land(doll);
        return true;
    }

    private static void Land(Doll doll)
    {
        doll.fall = false;
        doll.rb.IsKinematic = true;
        doll.agent.Enabled = true;
    }

    private void Drop(int i)
    {
        _awayCount--;
        _away[i] = _away[_awayCount];
        _backAt[i] = _backAt[_awayCount];
        _away[_awayCount] = null!;
    }
}
