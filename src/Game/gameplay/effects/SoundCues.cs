using Engine.Audio;
using Engine.Core;

namespace Tabrel;

/// <summary>
/// The gameplay's sound hook. Systems call it where the event happens: a countdown second of the last three, a kill
/// object's strike, a runner handed to physics, a doll joining a crowd, a fighter taken by the battle. The scene
/// component follows the state changes for the music (the main loop through the menu and the race, going on over a
/// restart; the battle loop in the battle; silence under the outcome stingers) and for the stingers. Main thread only.
/// </summary>
[RunOrder(StartOrder.Installers + 1)]
public sealed class SoundCues : Component
{
    /// <summary>Shortest gap between clashes, so a big fight does not turn into noise.</summary>
    private const float ClashGap = 0.07f;

    private static float _lastClash = float.NegativeInfinity;

    public static void Tick() => Audio.Play(SoundId.Tick);

    public static void Strike() => Audio.Play(SoundId.Strike);

    public static void Fall() => Audio.Play(SoundId.Fall);

    public static void Pickup() => Audio.Play(SoundId.Pickup);

    public static void Clash()
    {
        float now = Time.TimeSinceStart;
        // A clock behind the last clash belongs to a new engine run: the gap starts afresh.
        if (now - _lastClash < ClashGap && now >= _lastClash) return;
        _lastClash = now;
        Audio.Play(SoundId.Clash);
    }

    // After the state installer, whose handler carries the change out, so this one sees where it ended.
    protected override void Start()
    {
        Bootstrap.OnStateChangedEvent += Stinger;
        Audio.PlayMusic(MusicFor(Bootstrap.currentState?.Type ?? EGamestate.Loading));
    }

    /// <summary>The track a state plays: none under an outcome, so its stinger stands alone.</summary>
    public static MusicId? MusicFor(EGamestate state) => state switch
    {
        EGamestate.Battle => MusicId.Battle,
        EGamestate.Win or EGamestate.Lose or EGamestate.Tie => null,
        _ => MusicId.Main,
    };

    private static void Stinger(EGamestate requested)
    {
        // A refused change leaves the state where it was; only an outcome actually entered gets its stinger.
        EGamestate? now = Bootstrap.currentState?.Type;
        if (now != requested) return;
        Audio.PlayMusic(MusicFor(requested));
        if (Bootstrap.lastState == requested) return;
        if (now == EGamestate.Win) Audio.Play(SoundId.Win);
        else if (now is EGamestate.Lose or EGamestate.Tie) Audio.Play(SoundId.Lose);
    }
}
