using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Screens;

public class FirstRunCardsTests : RaceFixture
{
    private static FirstRunCards Cards => Engine.Core.Object.FindObjectOfType<FirstRunCards>()!;

    private bool CountShows => Game.currentRoulette.timer.Text.Length > 0;

    [Fact]
    public void A_first_race_shows_each_card_at_its_moment_without_pausing_and_a_second_race_shows_none()
    {
        GameData game = StartMenu();
        // The dolls wait far off, so the crowd's card comes when the test brings one.
        for (int i = 0; i < game.dolls.Count; i++) game.dolls[i].Transform.Position += new Vector3(0f, -500f, 0f);
        Bootstrap.ChangeGameState(EGamestate.Game);
        Host.RunFrames(2);
        HoldOpponent();
        Assert.Null(Cards.Showing);
        Host.RunUntil(() => CountShows, 60 * 30, "the first count shows");
        Host.RunFrames(1);
        Assert.Equal(FirstRunCard.Hammer, Cards.Showing);
        Assert.Equal(FirstRunCards.HammerText, Cards.cardText!.Value);
        float time = game.time;
        Host.RunFrames(30);
        Assert.False(GamePause.IsPaused);
        Assert.True(game.time < time); // the count goes on under the card

        // A doll within reach: its card waits until the hammer's has been up long enough to read.
        GameObject doll = game.dolls[^1];
        doll.Transform.Position = game.playerObj.Transform.Position + new Vector3(1f, 0f, 0f);
        Host.RunFrames(2);
        Assert.Equal(FirstRunCard.Hammer, Cards.Showing);
        Host.RunUntil(() => Cards.Showing == FirstRunCard.Crowd, (int)(FirstRunCards.MinSeconds * 60) + 10, "the crowd card");
        Assert.Equal(FirstRunCards.CrowdText, Cards.cardText!.Value);

        Host.RunFrames((int)(FirstRunCards.MinSeconds * 60) + 5);
        Bootstrap.ChangeGameState(EGamestate.Battle);
        Host.RunFrames(2);
        Assert.Equal(FirstRunCard.Battle, Cards.Showing);
        Assert.Equal(FirstRunCards.BattleText, Cards.cardText!.Value);
        // Clear of the battle's banner, which stands where the race's card does.
        Engine.UI.Rect card = Cards.cardRect!.ScreenRect;
        int banners = 0;
        foreach (Engine.UI.RectTransform rt in Engine.Core.Object.FindObjectsOfType<Engine.UI.RectTransform>())
        {
            if (rt.Name != "Banner" || !rt.GameObject.ActiveInHierarchy) continue;
            Engine.UI.Rect banner = rt.ScreenRect;
            banners++;
            Assert.True(card.Bottom <= banner.Y || card.Y >= banner.Bottom, $"card {card} over the banner {banner}");
        }
        Assert.Equal(1, banners);
        Host.RunFrames((int)(FirstRunCards.ShowSeconds * 60) + 5);
        Assert.Null(Cards.Showing);

        // Shown once: kept in the preferences, so the next race (and the next start) shows none.
        PlayerPrefs.Unload();
        Bootstrap.GameRestart(0);
        Host.RunFrames(3);
        Bootstrap.ChangeGameState(EGamestate.Game);
        Host.RunFrames(2);
        HoldOpponent();
        Host.RunUntil(() => CountShows, 60 * 30, "the count of the second race");
        Host.RunFrames(60);
        Assert.Null(Cards.Showing);
    }

    [Fact]
    public void A_player_who_has_won_a_level_gets_no_card_even_on_a_fresh_folder()
    {
        StartRace(earnedLevel: 1);
        HoldOpponent();
        Host.RunUntil(() => CountShows, 60 * 30, "the first count shows");
        Host.RunFrames(30);
        Bootstrap.ChangeGameState(EGamestate.Battle);
        Host.RunFrames(30);
        Assert.Null(Cards.Showing);
        Assert.False(GameSettings.CardShown(FirstRunCard.Hammer));
    }
}
