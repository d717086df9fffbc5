using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tabrel;

/// <summary>
/// The line across the crowd bar where the two shares meet now: the bars slide towards it at their own pace, so the
/// line says at once where the counts stand and the fills follow. Hidden until a crowd has gathered a figure. Runs
/// every frame its screen is open, in the race and the battle.
/// </summary>
public sealed class CrowdShareMark : Component
{
    /// <summary>The mark, a child of the bar's track; its horizontal anchor is the player's share.</summary>
    public RectTransform mark = null!;

    private float _shown = -1f;

    /// <summary>The player's share the mark stands at, or −1 while hidden.</summary>
    public float Shown => _shown;

    protected override void Update()
    {
        GameData? game = Bootstrap.CurrentGame;
        if (game == null || mark == null) return;
        int p = game.playerTeammates.Count, n = p + game.botTeammates.Count;
        float share = n == 0 ? -1f : p / (float)n;
        if (share == _shown) return;
        _shown = share;
        mark.GameObject.SetActive(share >= 0f);
        if (share < 0f) return;
        mark.AnchorMin = new Vector2(share, 0.5f);
        mark.AnchorMax = new Vector2(share, 0.5f);
    }
}
