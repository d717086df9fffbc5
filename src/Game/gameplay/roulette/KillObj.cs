using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Source.Scripts;
using Tabrel;

/// <summary>
/// A kill object riding a roulette's rotating part. In the kill window at the end of every cycle an armed one knocks
/// out the sector it touches: the floor piece goes and the sector's kill trigger shows in its place. Needs a kinematic
/// body and a trigger collider on its object so that it meets the static sectors.
/// </summary>
public sealed class KillObj : Component, ITriggerEnterHandler, ITriggerStayHandler
{
    /// <summary>Seconds left in the cycle at which the kill window opens.</summary>
    public const float KillWindow = 0.3f;

    /// <summary>How long a kill object stays disarmed after a strike.</summary>
    public const float RearmSeconds = 2f;

    /// <summary>How long the struck-sector turn takes.</summary>
    public const float TurnSeconds = 0.2f;

    public bool canCollide = true;
    /// <summary>The visible part: hidden while disarmed, turned to the struck sector's angle.</summary>
    public GameObject rotObj = null!;
    public string sectorTag = "";
    public Sector _sector = null!;
    public GameObject sectorObj = null!;
    public GameObject killObj = null!;
    public KillObj killComp = null!;
    /// <summary>Game time at which a disarmed kill object arms again (the forecast asks whether it will be by the window).</summary>
    public float rearmAt;
    /// <summary>The hit shown where a strike lands (a <see cref="StrikeSlam"/> template), and the sea's height it falls to.</summary>
    public GameObject? hit;
    public float waterY;

    protected override void Start() => SetKill();

    public void SetKill()
    {
        killObj = GameObject;
        killComp = killObj.GetComponent<KillObj>()!;
        rotObj = killComp.rotObj;
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => StrikeTest(other.GameObject);

    void ITriggerStayHandler.OnTriggerStay(Collider other) => StrikeTest(other.GameObject);

    private void StrikeTest(GameObject other)
    {
        if (!other.CompareTag(sectorTag) || StaticValues.time > KillWindow) return;
        // Woken in one physics step, it can meet a sector in the next before its start has run.
        if (killComp == null) SetKill();
        if (!killComp!.canCollide) return;
        if (rotObj == null)
        {
            Log.Error($"KillObj '{Name}': rotObj is not set; the strike stops.");
            return;
        }
        rotObj.SetActive(false);
        Kill(other);
    }

    public void Kill(GameObject pl)
    {
        sectorObj = pl;
        _sector = pl.GetComponent<Sector>()!;
        if (_sector == null)
        {
            Log.Error($"KillObj '{Name}': the struck object '{pl.Name}' carries the sector tag but no Sector; the strike stops.");
            return;
        }
        int r = _sector.radians;
        // First test that holds, remainders towards zero as C# takes them.
        if (r % 360 == 0) RotateSector(0);
        else if (r % 270 == 0) RotateSector(270);
        else if (r % 180 == 0) RotateSector(180);
        else if (r % 90 == 0) RotateSector(90);
        sectorObj.SetActive(false);
        killComp.canCollide = false;
        _sector.killTrigger.SetActive(true);
        SoundCues.Strike();
        ShowHit(pl);
        if (Bootstrap.CurrentGame is { } game && game.currentRoulette != null && !IsOn(pl, game.currentRoulette)) game.strikesAway++;
        rearmAt = Time.TimeSinceStart + RearmSeconds;
        Invoke(nameof(ResetSector), RearmSeconds);
    }

    private void ShowHit(GameObject struck)
    {
        if (hit == null || struck.Transform.Parent is not { } quarter || struck.GetComponent<MeshRenderer>() is not { } floor) return;
        GameObject copy = EffectSpawner.Spawn(hit, Transform.Position);
        copy.GetComponent<StrikeSlam>()?.Play(quarter, floor, Transform.Position, waterY);
    }

    /// <summary>Whether the struck object belongs to that roulette.</summary>
    private static bool IsOn(GameObject struck, RouletteScript roulette)
    {
        for (Transform? t = struck.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == roulette.GameObject) return true;
        return false;
    }

    public void RotateSector(float rotAngle) => rotObj.Transform.DoRotate(new System.Numerics.Vector3(0f, rotAngle, 0f), TurnSeconds);

    public void ResetSector()
    {
        rotObj.SetActive(true);
        killComp.canCollide = true;
    }
}
