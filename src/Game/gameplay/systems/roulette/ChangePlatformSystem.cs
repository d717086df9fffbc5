using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Source.Scripts;
using Tabrel;

/// <summary>
/// Runs the roulette the player is on in cycles: a countdown from the level's cycle lengths, the rotating part
/// spinning slower as time runs out, the countdown label, and the next cycle 0.2 s after the count reaches zero.
/// The other platforms' parts stand still where they are, and their kill objects strike with the same count.
/// The red warning zone blinks over the last <see cref="BlinkLead"/> seconds. The blink belongs to the platforms that
/// strike in that window: the one that started it, and any the player arrives on before it ends; its end stops them all.
/// Also keeps the player's floating label.
/// </summary>
public sealed class ChangePlatformSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>At this much time left the rotating part hides and stops.</summary>
    public const float StopTime = 0.2f;
    /// <summary>Pause between the end of the count and the next cycle.</summary>
    private const float NextCycleDelay = 0.2f;
    /// <summary>How long the red zone blinks before the end of a cycle; its blink ends at <see cref="StopTime"/>, after the strike.</summary>
    public const float BlinkLead = 1.2f;
    private const float BlinkSeconds = 1f;
    private const float MinSpeedFactor = 1f;
    private const float MaxSpeedFactor = 1.3f;

    public float startTime;
    public TextMesh timer = null!;
    public RouletteScript _roulette = null!;
    public GameObject rotObj = null!;
    /// <summary>Base turning speed.</summary>
    public float rotSpeed = 30f;
    public int direction = 1;
    public bool useDirection;
    public bool rotate = true;
    public bool canChange = true;
    public bool canChangeSector = true;
    public int timeIndex;
    /// <summary>Screen-space label over the player.</summary>
    public GameObject youText = null!;
    public float currentRotSpeed;

    /// <summary>What the kill objects will strike at the end of this cycle; the warnings show it.</summary>
    public StrikeForecast Forecast { get; } = new();

    private StrikeWarning?[] _warnings = Array.Empty<StrikeWarning?>();
    private int _current = -1;
    /// <summary>The count over the platform after the current one: the cycle runs on there, so it strikes at the same count.</summary>
    private TextMesh? _ahead;

    private bool _blinked;
    /// <summary>The red zones blinking now, whichever platform is current when the blink ends.</summary>
    private readonly List<Animator> _blinking = new(4);

    public void OnInit()
    {
        Forecast.Prepare(game.rolls);
        _warnings = new StrikeWarning?[game.rolls.Length];
        for (int i = 0; i < _warnings.Length; i++) _warnings[i] = game.rolls[i].GetComponent<StrikeWarning>();
        SetTime();
        SetRoulette();
    }

    public void OnUpdate()
    {
        NameTagLayout.Place(youText, game);

        float before = game.time;
        game.time -= Time.DeltaTime;
        // The countdown passing into each of its last three seconds.
        int whole = (int)MathF.Ceiling(game.time);
        if (whole < (int)MathF.Ceiling(before) && whole is >= 1 and <= 3) SoundCues.Tick();

        if (game.time > StopTime && rotate)
            rotObj.Transform.Rotate(new Vector3(0f, currentRotSpeed * direction * game.time * Time.DeltaTime, 0f));
        else
            rotObj.SetActive(false);

        timer.Color = timer.Text == "0" ? Color.Red : Color.White;
        timer.Text = game.time < startTime / 100f * 70f ? Label(game.time) : "";
        if (_ahead != null)
        {
            _ahead.Text = timer.Text;
            _ahead.Color = timer.Color;
        }
        Warn();

        if (!_blinked && game.time <= BlinkLead)
        {
            _blinked = true;
            Blinking();
        }

        if (game.time <= 0f)
        {
            if (useDirection) SetRandomDirection();
            rotate = false;
            if (canChangeSector) Invoke(nameof(ChangeSector), NextCycleDelay);
            canChangeSector = false;
        }
    }

    /// <summary>
    /// Works out this frame's forecast and shows it: on every platform whose kill objects will strike, from the
    /// moment the count shows until the part stops.
    /// </summary>
    private void Warn()
    {
        bool turning = game.time > StopTime && rotate;
        Forecast.Update(turning ? _current : -1, game.time, currentRotSpeed * direction, Time.DeltaTime);
        bool shown = game.time < startTime / 100f * 70f && game.time > StopTime;
        float lead = startTime / 100f * 70f - KillObj.KillWindow;
        float progress = lead > 0f ? 1f - Forecast.SecondsToWindow / lead : 1f;
        for (int i = 0; i < _warnings.Length; i++) _warnings[i]?.Show(shown ? Forecast.MaskOf(i) : 0, progress);
    }

    /// <summary>Seconds left rounded half to even, as a plain integer ("0" for anything that rounds to zero).</summary>
    public static string Label(float secondsLeft) => CountText.Of((int)MathF.Round(secondsLeft, MidpointRounding.ToEven));

    /// <summary>Makes the current roulette the one this system runs; the countdown goes on.</summary>
    public void SetRoulette()
    {
        // The platform left behind shows no count of its own any more: it would stand still at the arrival's second.
        if (timer is not null && timer != game.currentRoulette.timer) timer.Text = "";
        _roulette = game.currentRoulette;
        _current = Forecast.IndexOf(_roulette);
        timer = _roulette.timer;
        _ahead = _current >= 0 && _current + 1 < game.rolls.Length ? game.rolls[_current + 1].GetComponent<RouletteScript>()?.timer : null;
        rotObj = _roulette.rotatingObject;
        useDirection = _roulette.direction;
        if (useDirection) SetRandomDirection();
        currentRotSpeed = rotSpeed * Engine.Core.Random.Range(MinSpeedFactor, MaxSpeedFactor);
        // In the stopped end of a cycle the part stays hidden until the next one: shown now, its kill objects would
        // meet the floor in a physics step before this frame's update hides it again.
        rotObj.SetActive(game.time > StopTime && rotate);
        // Arriving during the blink: the new platform strikes in this window too, so it warns as well.
        if (_blinking.Count > 0) Blink(RedZoneAnim(rotObj));
    }

    public void SetTime()
    {
        game.time = game.timeArray[timeIndex];
        startTime = game.time;
        timeIndex++;
        if (timeIndex >= game.timeArray.Length) timeIndex = 0;
    }

    public void SetRandomDirection()
    {
        canChange = false;
        direction = Engine.Core.Random.Range(0, 2) == 0 ? 1 : -1;
    }

    public void ChangeSector()
    {
        rotObj.SetActive(true);
        // A platform left in the stopped end of a cycle took its hidden part along: it stands again with the current
        // one's, or its kill objects would never strike again.
        for (int i = 0; i < Forecast.Count; i++)
            if (Forecast.RouletteAt(i).rotatingObject is { } part && part != rotObj) part.SetActive(true);
        SetTime();
        rotate = true;
        canChange = true;
        canChangeSector = true;
        _blinked = false;
        currentRotSpeed = rotSpeed * Engine.Core.Random.Range(MinSpeedFactor, MaxSpeedFactor);
    }

    /// <summary>Starts the red zone's warning; it ends a second later.</summary>
    public void Blinking()
    {
        Blink(RedZoneAnim(rotObj));
        Invoke(nameof(SetNewSector), BlinkSeconds);
    }

    private void Blink(Animator? zone)
    {
        if (zone == null || _blinking.Contains(zone)) return;
        zone.SetBool("isBlink", true);
        _blinking.Add(zone);
    }

    private static Animator? RedZoneAnim(GameObject rot) => rot.GetComponent<RedZone>()?.RedZoneAnim;

    public void SetNewSector()
    {
        for (int i = 0; i < _blinking.Count; i++) _blinking[i].SetBool("isBlink", false);
        _blinking.Clear();
        rotObj.SetActive(false);
        game.canChange = true;
        StaticValues.canChange = true;
    }
}
