using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts.Systems.Game;
using Tabrel;

namespace Game.Tests.Screens;

/// <summary>The crowd bar read as a player reads it: one bar split between the two sides at each one's share of the figures gathered.</summary>
public class CrowdBarTests : RaceFixture
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void The_two_shares_fill_one_bar_from_its_two_ends_and_meet_where_the_player_share_ends(int width, int height)
    {
        Screen.SetSize(width, height);
        StartRace(SmallCourseWithDolls(4));
        Disarm();
        HoldOpponent();
        GameObject[] d = Game.dolls.ToArray();
        foreach (GameObject doll in d.Take(3)) Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(doll.Transform);
        Bootstrap.GetSystem<BotDollCollisionSystem>().BotDollCollisionCheck(d[3].Transform);
        foreach (GameObject doll in d) doll.GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
        StickmansBarSystem bars = Bootstrap.GetSystem<StickmansBarSystem>();
        Rect track = bars.playerBar.RectTransform!.ScreenRect;
        float share = Game.playerTeammates.Count / (float)(Game.playerTeammates.Count + Game.botTeammates.Count);
        // While the fills still slide, the white line already stands where the shares meet.
        Host.RunFrames(2);
        RectTransform mark = Object.FindObjectsOfType<RectTransform>().First(r => r.Name == "ShareMark");
        Assert.Equal(track.X + track.Width * share, mark.ScreenRect.Center.X, 1f);
        Assert.True(MathF.Abs(bars.playerBar.FillAmount - share) > 0.1f, "the fill had already arrived: nothing tested");
        // Long enough for both slides at a tenth a second to end.
        Host.RunFrames(60 * 11);
        Assert.Equal(share, bars.fillAmountP);

        Assert.Equal(track, bars.botBar.RectTransform!.ScreenRect);
        float step = track.Width / 600f + 0.5f;
        float playerEnd = track.X + track.Width * bars.playerBar.FillAmount;
        float botStart = track.Right - track.Width * bars.botBar.FillAmount;
        Assert.True(bars.botBar.FillFromRight && !bars.playerBar.FillFromRight, "the rival's share fills from the far end");
        Assert.InRange(playerEnd, track.X + track.Width * share - step, track.X + track.Width * share + step);
        Assert.True(MathF.Abs(playerEnd - botStart) <= 2f * step, $"{width}x{height}: the shares end at {playerEnd:0.0} and {botStart:0.0} px, not where they meet");

        // Each count over its own end of the bar, and a line saying what the bar measures.
        Rect you = Object.FindObjectsOfType<Text>().First(t => t.Name == "PlayerCountText").RectTransform!.ScreenRect;
        Rect rival = Object.FindObjectsOfType<Text>().First(t => t.Name == "BotCountText").RectTransform!.ScreenRect;
        Assert.True(you.Bottom <= track.Y && rival.Bottom <= track.Y, "the counts sit over the bar");
        Assert.True(MathF.Abs(you.X - track.X) < 1f && MathF.Abs(rival.Right - track.Right) < 1f, "each count over its own end");
        Text caption = Object.FindObjectsOfType<Text>().First(t => t.Name == "CrowdBarCaption");
        Assert.Contains("SHARE OF THE FIGURES GATHERED", caption.Value);
        Rect board = Object.FindObjectsOfType<RectTransform>().First(r => r.Name == "CrowdBoard").ScreenRect;
        Rect c = caption.RectTransform!.ScreenRect;
        Assert.True(c.Y >= track.Bottom && c.Bottom <= board.Bottom, $"{width}x{height}: the caption {c} is not under the bar inside the board {board}");
    }
}
