using Engine.Core;
using Tabrel;
using Tabrel.Content;

/// <summary>On a win the player's side cheers, the opponent's dies and the finish platform's confetti goes off.</summary>
public sealed class CelebrateWinSystem : GameSystem, IIniting
{
    public GameObject[] confetti = Array.Empty<GameObject>();

    public void OnInit()
    {
        confetti = GameObject.FindWithTag(GameTags.WinPlatformCollider)!.GetComponent<FinishPlatform>()!.Confetti;
        for (int i = 0; i < confetti.Length; i++) confetti[i].SetActive(true);
        Celebration.Cheer(RaceSide.Player(game));
    }
}
