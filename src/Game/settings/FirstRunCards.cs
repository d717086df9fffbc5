using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// Teaches the first race of a fresh data folder with three short cards at the moments they matter: the first
/// countdown on the first platform, the first doll within reach, the finish. Each shows once (kept in the
/// preferences, brought back by "Reset progress"), and none once a level is won. A card never pauses the game; it sits
/// under the crowd board (in the battle, under its banner), clear of the runner and the count, and goes after a few
/// seconds or for the next card.
/// </summary>
public sealed class FirstRunCards : Component
{
    public const string HammerText = "stand where no hammer will strike";
    public const string CrowdText = "touch figures to grow your crowd";
    public const string BattleText = "the bigger crowd wins";

    /// <summary>Game seconds a card stays.</summary>
    public const float ShowSeconds = 4.5f;

    /// <summary>Game seconds a card stays at least before the next one takes its place.</summary>
    public const float MinSeconds = 2.5f;

    /// <summary>How near a doll is to count as the first doll within reach (about two strides).</summary>
    private const float DollReach = 3f;

    public GameObject? card;
    public RectTransform? cardRect;
    public Text? cardText;

    /// <summary>The card's place in the race, under the crowd board.</summary>
    public Vector2 racePlace;

    /// <summary>The card's place in the battle, under its banner (which stands where the race's card does).</summary>
    public Vector2 battlePlace;

    private float _left;
    private FirstRunCard? _showing;

    /// <summary>The card on screen now, if any.</summary>
    public FirstRunCard? Showing => _showing;

    protected override void Awake() => card?.SetActive(false);

    protected override void Update()
    {
        if (_showing != null)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f) Hide();
        }
        PlayerData? player = Bootstrap.CurrentPlayer;
        GameData? game = Bootstrap.CurrentGame;
        if (player == null || game == null || player.earnedLevel > 0) return;
        EGamestate? state = Bootstrap.currentState?.Type;
        Vector2 place = state == EGamestate.Battle ? battlePlace : racePlace;
        if (cardRect != null && cardRect.AnchoredPosition != place) cardRect.AnchoredPosition = place;
        if (state == EGamestate.Game)
        {
            if (game.rouletteIndex == 0 && game.currentRoulette?.timer is { } timer && timer.Text.Length > 0 && timer.GameObject.ActiveInHierarchy)
                Offer(FirstRunCard.Hammer, HammerText);
            if (game.playerObj != null && (game.playerTeammates.Count > 0 || DollNear(game))) Offer(FirstRunCard.Crowd, CrowdText);
        }
        if (state == EGamestate.Battle || (state == EGamestate.Game && game.end)) Offer(FirstRunCard.Battle, BattleText);
        else if (state is not (EGamestate.Game or EGamestate.Battle) && _showing != null) Hide();
    }

    private static bool DollNear(GameData game)
    {
        Vector3 at = game.playerObj.Transform.Position;
        List<GameObject> dolls = game.dolls;
        for (int i = 0; i < dolls.Count; i++)
        {
            GameObject d = dolls[i];
            if (d != null && d.ActiveInHierarchy && Vector3.DistanceSquared(d.Transform.Position, at) < DollReach * DollReach) return true;
        }
        return false;
    }

    private void Offer(FirstRunCard which, string text)
    {
        if (_showing == which || GameSettings.CardShown(which)) return;
        // The card up now is read first; the next waits for it.
        if (_showing != null && ShowSeconds - _left < MinSeconds) return;
        GameSettings.MarkCardShown(which);
        _showing = which;
        _left = ShowSeconds;
        if (cardText != null) cardText.Value = text;
        card?.SetActive(true);
        Log.Info($"First-run card: {text}.");
    }

    private void Hide()
    {
        _showing = null;
        card?.SetActive(false);
    }
}
