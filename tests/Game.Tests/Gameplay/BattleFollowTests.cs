using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts;
using Source.Scripts.Systems.Game;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

/// <summary>
/// Battles a person can follow, after finishes won by either side at the three window shapes: fighters that fell
/// come back beside the finish and never stand under its floor, every fighter shows clear of the HUD, and a fight of
/// eight or more a side takes real seconds enough to see each removal.
/// </summary>
public class BattleFollowTests : RaceFixture
{
    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    /// <summary>What one battle showed, frame by frame from the Battle state to the outcome.</summary>
    private sealed record Watched(int Frames, int Shown, string FirstMiss, string UnderFloor, double FightSeconds, int DoubleDrops, int MostInAFrame, int Removals, EGamestate Outcome);

    /// <summary>
    /// A finish on a level file: the winner's side has most of its crowd on the finish, the other side has most of
    /// its crowd and, when the player came second, its runner dropped into the water (some of it under the floor).
    /// </summary>
    private Watched PlayFinish(int template, int width, int height, bool playerFirst, int perSide, Stray stray = Stray.None)
    {
        Screen.SetSize(width, height);
        string file = LevelLibrary.FileName(template);
        LevelFile level = LevelFileReader.Read(file, File.ReadAllText(Path.Combine(LevelLibrary.Directory, file)));
        StartRace(level);
        Disarm();
        GameObject finishRoot = GameObject.FindWithTag(GameTags.FinishPlatform)!;
        FinishFloor floor = finishRoot.GetComponent<FinishFloor>()!;
        Vector3 top = finishRoot.Transform.Position;
        float halfW = floor.halfSize.X, halfD = floor.halfSize.Y;

        GameObject[] behind = stray == Stray.Behind ? Game.dolls.OrderBy(d => d.Transform.Position.Z).Take(2).ToArray() : Array.Empty<GameObject>();
        GameObject[] dolls = Game.dolls.Except(behind).Take(2 * perSide).ToArray();
        Assert.Equal(2 * perSide, dolls.Length);
        GameObject winner = playerFirst ? Game.playerObj : Game.bot, second = playerFirst ? Game.bot : Game.playerObj;
        Game.botAgent.Enabled = false;
        winner.Transform.Position = top + new Vector3(-1f, 0f, -halfD * 0.45f);
        // The runner that came second is over the water before the finish's near edge (the player falls; the rival
        // falls in its own finish system as well).
        second.Transform.Position = top + new Vector3(1f, 2f, -halfD - 2.5f);
        int onFinishWinner = perSide * 7 / 10, onFinishSecond = perSide / 5;
        for (int i = 0; i < dolls.Length; i++)
        {
            bool mine = i < perSide;
            if (mine) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(dolls[i].Transform);
            else System<BotDollCollisionSystem>().BotDollCollisionCheck(dolls[i].Transform);
            int k = i % perSide;
            bool winnersSide = mine == playerFirst;
            if (k < (winnersSide ? onFinishWinner : onFinishSecond))
            {
                dolls[i].GetComponent<Doll>()!.onFinish = true;
                float a = k * 1.1f;
                Vector3 around = (mine ? Game.playerObj : Game.bot).Transform.Position;
                if (!winnersSide) around = top + new Vector3(3f, 0f, 0f);
                dolls[i].Transform.Position = around + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.3f;
                continue;
            }
            // Dropped: every other one in the air under the finish's floor, the rest over the water before it.
            dolls[i].Transform.Position = k % 2 == 0
                ? top + new Vector3(-halfW * 0.6f + 0.9f * (k % 12), -2f, -halfD * 0.5f + k * 0.6f)
                : top + new Vector3(-halfW * 0.6f + 0.9f * (k % 12), 1.5f, -halfD - 1.5f - (k % 3));
        }
        for (int side = 0; side < 2 && stray != Stray.None; side++)
        {
            bool mine = side == 0;
            GameObject member;
            if (stray == Stray.Behind)
            {
                // An idle figure near the start joins and, as one dropped at the finish that landed on its platform,
                // stands there far behind the finish.
                member = behind[side];
                if (mine) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(member.Transform);
                else System<BotDollCollisionSystem>().BotDollCollisionCheck(member.Transform);
                member.GetComponent<Doll>()!.onFinish = true;
                continue;
            }
            // A landing seen a step late: standing on the finish with its feet inside the floor.
            member = dolls[side * perSide];
            member.GetComponent<Doll>()!.onFinish = true;
            member.Transform.Position = top + new Vector3(mine ? -2f : 2f, -0.3f, 1f);
            member.GetComponent<Engine.Physics.Rigidbody>()!.Position = member.Transform.Position;
        }
        Host.RunFrames(2);
        GameObject trigger = GameObject.FindWithTag(GameTags.WinPlatformCollider)!;
        if (playerFirst) System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(trigger.Transform);
        else
        {
            Game.botAgent.Enabled = true;
            System<BotFinishCollisionSystem>().BotFinishCollisionCheck(trigger.Transform);
            System<BotDollFCollisionSystem>().BotDollFCollisionCheck(finishRoot.Transform.Find("DollFloor")!);
        }
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Game, 60 * 8, "the battle");
        Assert.Equal(EGamestate.Battle, Bootstrap.GetCurrentGamestate());

        Camera cam = Camera.Main!;
        var hud = new List<RectTransform>();
        ViewCheck.CollectHud(hud);
        Assert.Equal(4, hud.Count);
        int frames = 0, shown = 0, doubleDrops = 0, most = 0, removals = 0;
        string firstMiss = "", under = "";
        double fight = -1;
        int players = -1, bots = -1;
        MoveCroudSystem battle = System<MoveCroudSystem>();
        while (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && frames < 60 * 60)
        {
            Host.RunFrames(1);
            bool decided = Bootstrap.GetCurrentGamestate() != EGamestate.Battle;
            if (battle.battleStarted)
            {
                if (players >= 0)
                {
                    int lostP = players - Game.playerTeammates.Count, lostB = bots - Game.botTeammates.Count;
                    removals += Math.Max(0, lostP) + Math.Max(0, lostB);
                    if (lostP > 1 || lostB > 1) doubleDrops++;
                    most = Math.Max(most, Math.Max(lostP, lostB));
                    if (fight < 0 && (lostP > 0 || lostB > 0)) fight = 0;
                    else if (fight >= 0) fight += Time.UnscaledDeltaTime;
                }
                players = Game.playerTeammates.Count;
                bots = Game.botTeammates.Count;
            }
            if (decided) break;
            frames++;
            bool all = true;
            foreach (GameObject g in Game.playerTeammates.Concat(Game.botTeammates).Append(Game.playerObj).Append(Game.bot).Distinct())
            {
                if (!g.ActiveSelf) continue;
                Vector3 p = g.Transform.Position;
                if (under == "" && p.Y < top.Y - 0.05f && MathF.Abs(p.X - top.X) < halfW && MathF.Abs(p.Z - top.Z) < halfD)
                    under = $"{g.Name} at {p} under the floor (top {top.Y}) at battle frame {frames}";
                if (ViewCheck.FigureShows(cam, p, hud)) continue;
                all = false;
                if (firstMiss == "") firstMiss = $"{g.Name} at {p} shows at {cam.WorldToScreenPoint(p)} (frame {frames})";
            }
            if (all) shown++;
        }
        return new Watched(frames, shown, firstMiss, under, Math.Max(0, fight), doubleDrops, most, removals, Bootstrap.GetCurrentGamestate());
    }

    public static TheoryData<int, int, int, bool, int> Finishes()
    {
        var data = new TheoryData<int, int, int, bool, int>();
        (int W, int H)[] shapes = { (540, 960), (960, 540), (2560, 1080) };
        for (int template = 1; template <= RaceSettings.MaxLevel; template++)
            foreach (bool playerFirst in new[] { true, false })
            {
                // Every level file, each shape twice over the files.
                var (w, h) = shapes[(template + (playerFirst ? 0 : 1)) % shapes.Length];
                data.Add(template, w, h, playerFirst, 10);
            }
        // The widest finish with big crowds, at every shape.
        foreach (var (w, h) in shapes)
            foreach (bool playerFirst in new[] { true, false }) data.Add(6, w, h, playerFirst, 20);
        return data;
    }

    [Theory]
    [MemberData(nameof(Finishes))]
    public void Fallen_fighters_come_back_beside_the_finish_and_every_fighter_shows_clear_of_the_hud(int template, int width, int height, bool playerFirst, int perSide)
    {
        Watched w = PlayFinish(template, width, height, playerFirst, perSide);
        Assert.NotEqual(EGamestate.Battle, w.Outcome);
        Assert.True(w.UnderFloor == "", w.UnderFloor);
        Assert.True(w.Shown >= 0.95 * w.Frames, $"template {template} {width}x{height}: every fighter shown in {w.Shown} of {w.Frames} frames; first miss: {w.FirstMiss}");
        Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData(1, true, 8)]
    [InlineData(3, false, 8)]
    [InlineData(5, true, 12)]
    [InlineData(6, false, 16)]
    public void A_fight_of_eight_or_more_a_side_takes_real_seconds_enough_to_see_each_removal(int template, bool playerFirst, int perSide)
    {
        Watched w = PlayFinish(template, 1080, 1920, playerFirst, perSide);
        Assert.NotEqual(EGamestate.Battle, w.Outcome);
        Assert.True(w.FightSeconds >= 2.5, $"the fight took {w.FightSeconds:F2} real seconds");
        Assert.True(w.Removals >= perSide, $"{w.Removals} removals");
        // Two pairs that touch in the same physics step go in the same frame, each with its own effect; never more,
        // and seldom.
        Assert.True(w.MostInAFrame <= 2, $"a count fell by {w.MostInAFrame} in one frame");
        Assert.True(w.DoubleDrops * 8 <= w.Removals, $"a count fell by two in one frame {w.DoubleDrops} times in {w.Removals} removals");
        // The clock runs at full speed again for whatever comes next.
        Assert.Equal(1f, Time.TimeScale);
    }

    public enum Stray { None, Behind, InsideFloor }

    [Theory]
    [InlineData(2, true, Stray.Behind)]
    [InlineData(5, false, Stray.Behind)]
    [InlineData(4, true, Stray.InsideFloor)]
    [InlineData(6, false, Stray.InsideFloor)]
    public void A_member_left_far_behind_or_standing_inside_the_floor_comes_to_the_battle_in_view_and_on_the_floor(int template, bool playerFirst, Stray stray)
    {
        Watched w = PlayFinish(template, 960, 540, playerFirst, 8, stray);
        Assert.NotEqual(EGamestate.Battle, w.Outcome);
        Assert.True(w.UnderFloor == "", w.UnderFloor);
        Assert.True(w.Shown >= 0.95 * w.Frames, $"every fighter shown in {w.Shown} of {w.Frames} frames; first miss: {w.FirstMiss}");
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_restart_in_the_middle_of_a_slowed_fight_gives_the_next_run_the_full_speed_clock()
    {
        Screen.SetSize(1080, 1920);
        string file = LevelLibrary.FileName(1);
        StartRace(LevelFileReader.Read(file, File.ReadAllText(Path.Combine(LevelLibrary.Directory, file))));
        Disarm();
        GameObject[] dolls = Game.dolls.Take(16).ToArray();
        Vector3 top = GameObject.FindWithTag(GameTags.FinishPlatform)!.Transform.Position;
        for (int i = 0; i < dolls.Length; i++)
        {
            if (i < 8) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(dolls[i].Transform);
            else System<BotDollCollisionSystem>().BotDollCollisionCheck(dolls[i].Transform);
            dolls[i].GetComponent<Doll>()!.onFinish = true;
            dolls[i].Transform.Position = top + new Vector3(-4f + (i % 8), 0f, i < 8 ? -2f : 2f);
        }
        Game.botAgent.Enabled = false;
        Game.playerObj.Transform.Position = top + new Vector3(0f, 0f, -3f);
        Game.bot.Transform.Position = top + new Vector3(0f, 0f, 3f);
        Host.RunFrames(2);
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(GameObject.FindWithTag(GameTags.WinPlatformCollider)!.Transform);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle && Time.TimeScale < 0.5f, 60 * 20, "the slowed fight");
        Bootstrap.GameRestart(0);
        Host.RunFrames(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(ErrorLines);
    }
}
