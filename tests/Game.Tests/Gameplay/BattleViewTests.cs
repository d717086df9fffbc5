/*
 * Stages the end of a race by hand: dolls are handed to the two sides through the collision
 * systems, placed around their runners, and the finish check is called directly instead of driving
 * there. The single theory then works in two phases on the same scene. The first holds the keys
 * and collects in a set whoever has stood on the finish; the second follows the battle frame by
 * frame and projects each fighter into screen space against the HUD rectangles. The set from the
 * first phase is used again in the second, so the phases cannot be swapped or run apart.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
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
/// Finishes played on every level file with the forward key held for five seconds after them: nobody leaves the
/// finish platform, and from "Battle" to the outcome the camera shows every fighter, clear of the HUD.
/// </summary>
public class BattleViewTests : RaceFixture
{
    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    /// <summary>
    /// Gives two rows per level file in portrait, one with each side winning, and then two extra
    /// screen shapes: level 3 at a smaller size with the same 9:16 ratio, and level 5 in landscape.
    /// The total is 2 * MaxLevel + 2 cases.
    /// </summary>
    public static TheoryData<int, int, int, bool> Finishes()
    {
        var data = new TheoryData<int, int, int, bool>();
        for (int template = 1; template <= RaceSettings.MaxLevel; template++)
        {
            data.Add(template, 1080, 1920, true);
            data.Add(template, 1080, 1920, false);
        }
        data.Add(3, 540, 960, true);
        data.Add(5, 1920, 1080, true);
        return data;
    }

    private static Rect[] HudRects()
    {
        // The lookup goes by object name, and the battle loop expects exactly four rectangles.
        // Renaming or hiding one of these objects therefore fails the test instead of quietly
        // leaving part of the HUD unchecked.
        var names = new[] { "CrowdBoard", "LevelText", "RetryButton", "Banner" };
        var rects = new List<Rect>();
        foreach (RectTransform rt in Engine.Core.Object.FindObjectsOfType<RectTransform>())
            if (Array.IndexOf(names, rt.Name) >= 0 && rt.GameObject.ActiveInHierarchy) rects.Add(rt.ScreenRect);
        return rects.ToArray();
    }

    [Theory]
    [MemberData(nameof(Finishes))]
    public void With_forward_held_after_the_finish_nobody_leaves_it_and_the_camera_shows_every_fighter(int template, int width, int height, bool playerFirst)
    {
        Screen.SetSize(width, height);
        string file = LevelLibrary.FileName(template);
        LevelFile level = LevelFileReader.Read(file, File.ReadAllText(Path.Combine(LevelLibrary.Directory, file)));
        StartRace(level);
        Disarm();
        GameObject finishRoot = GameObject.FindWithTag(GameTags.FinishPlatform)!;
        Vector3 top = finishRoot.Transform.Position;
        // The first entry of the finish size runs along X and the second along Z. Halved, they are
        // the limits that Inside compares with the distance from the platform's centre.
        float halfW = level.finish!.size![0] * 0.5f, halfD = level.finish.size[1] * 0.5f;

        // Ten a side; the first six of each stand on the finish round their runner, the rest are dropped and fly in.
        GameObject[] dolls = Game.dolls.Take(20).ToArray();
        Assert.Equal(20, dolls.Length);
        GameObject winner = playerFirst ? Game.playerObj : Game.bot;
        // Where a runner comes down from the last roulette: the near half of the finish.
        Vector3 landing = top + new Vector3(-1f, 0f, -halfD * 0.45f);
        // With its agent on, the opponent could be steered away from the spot given to it below.
        // The agent comes back on only in the branch where the opponent finishes first.
        Game.botAgent.Enabled = false;
        winner.Transform.Position = landing;
        (playerFirst ? Game.bot : Game.playerObj).Transform.Position = top + new Vector3(2f, 0f, -halfD * 0.3f);
        for (int i = 0; i < dolls.Length; i++)
        {
            // Dolls 0 to 9 go to the player and 10 to 19 to the opponent. The i % 10 test then
            // skips the last four of each ten, so 12 dolls are marked and placed on the finish
            // while 8 stay where the level put them.
            bool mine = i < 10;
            if (mine) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(dolls[i].Transform);
            else System<BotDollCollisionSystem>().BotDollCollisionCheck(dolls[i].Transform);
            if (i % 10 >= 6) continue;
            dolls[i].GetComponent<Doll>()!.onFinish = true;
            // Steps of 1.1 radians spread six dolls over 5.5 radians, less than a full turn of
            // about 6.28, so no two of a side land on the same spot of the circle.
            float a = i * 1.1f;
            Vector3 around = (mine ? Game.playerObj : Game.bot).Transform.Position;
            dolls[i].Transform.Position = around + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.3f;
        }
        Host.RunFrames(2);
        GameObject trigger = GameObject.FindWithTag(GameTags.WinPlatformCollider)!;
        if (playerFirst) System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(trigger.Transform);
        else
        {
            Game.botAgent.Enabled = true;
            System<BotFinishCollisionSystem>().BotFinishCollisionCheck(trigger.Transform);
            // Its landing on the finish floor sends it to a point of the finish.
            System<BotDollFCollisionSystem>().BotDollFCollisionCheck(finishRoot.Transform.Find("DollFloor")!);
        }

        // Forward, and a little to the side, for five seconds.
        Host.SetKey(Key.W, true);
        Host.SetKey(Key.D, true);
        bool OnFloor(GameObject g) => MathF.Abs(g.Transform.Position.Y - top.Y) < 0.3f;
        bool Inside(GameObject g) =>
            MathF.Abs(g.Transform.Position.X - top.X) <= halfW && MathF.Abs(g.Transform.Position.Z - top.Z) <= halfD;
        // Whoever once stood on the finish stays over it (falling stragglers pass its height elsewhere).
        var standing = new HashSet<GameObject>();
        // An object is judged only from the first frame in which it is both at floor height and
        // within the edges. The height limit in the assertion, 0.5, is wider than the 0.3 of
        // OnFloor, so a small dip does not count as leaving.
        for (int f = 0; f < 300; f++)
        {
            Host.RunFrames(1);
            foreach (GameObject g in Game.playerTeammates.Append(Game.playerObj).Append(Game.bot).Concat(Game.botTeammates))
            {
                if (OnFloor(g) && Inside(g)) standing.Add(g);
                if (standing.Contains(g)) Assert.True(Inside(g) && g.Transform.Position.Y > top.Y - 0.5f, $"{g.Name} walked off the finish to {g.Transform.Position} at frame {f}");
            }
        }
        Assert.Contains(winner, standing);
        // Seven is one runner plus the six dolls placed around it. Without this minimum the loop
        // above could pass with hardly anyone to watch.
        Assert.True(standing.Count >= 7, $"{standing.Count} stood on the finish");
        Host.SetKey(Key.W, false);
        Host.SetKey(Key.D, false);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Game, 120, "the battle");
        // With the opponent first, the race may end in a loss before a battle starts, and then
        // there is no battle view to check. With the player first, the same state fails on the
        // next line.
        if (!playerFirst && Bootstrap.GetCurrentGamestate() == EGamestate.Lose) return;
        Assert.Equal(EGamestate.Battle, Bootstrap.GetCurrentGamestate());

        Camera cam = Camera.Main!;
        // Fighters still flying up from below are not yet required to be in view. Once one has
        // come within 0.05 of the floor's height it stays in this set, even if it dips again.
        var risen = new HashSet<GameObject>();
        int frames = 0, framed = 0;
        string firstMiss = "";
        // The cap is 2400 frames, 40 seconds at 60 frames a second. A battle that is still running
        // then is caught by the state check after the loop.
        while (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && frames < 60 * 40)
        {
            Host.RunFrames(1);
            // The outcome can arrive during the frame just run; leaving here keeps that frame out
            // of both counters.
            if (Bootstrap.GetCurrentGamestate() != EGamestate.Battle) break;
            frames++;
            Rect[] hud = HudRects();
            Assert.Equal(4, hud.Length);
            bool all = true;
            foreach (GameObject g in Game.playerTeammates.Concat(Game.botTeammates).Append(Game.playerObj).Append(Game.bot).Distinct())
            {
                if (!g.ActiveSelf) continue;
                if (g.Transform.Position.Y >= top.Y - 0.05f) risen.Add(g);
                if (!risen.Contains(g)) continue;
                if (standing.Contains(g)) Assert.True(Inside(g), $"{g.Name} off the finish at {g.Transform.Position}");
                // Two heights are tested so that a fighter cut off at the feet or higher up counts
                // as missed. The s.Z > 0 condition rejects points behind the camera, which could
                // otherwise project to valid pixels.
                foreach (float up in new[] { 0.1f, 1.2f })
                {
                    Vector3 s = cam.WorldToScreenPoint(g.Transform.Position + new Vector3(0f, up, 0f));
                    var pixel = new Vector2(s.X, s.Y);
                    bool inView = s.Z > 0f && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height && !hud.Any(r => r.Contains(pixel));
                    if (inView) continue;
                    all = false;
                    if (firstMiss == "") firstMiss = $"{g.Name} at {g.Transform.Position} shows at {pixel} (frame {frames})";
                }
            }
            if (all) framed++;
        }
        Assert.NotEqual(EGamestate.Battle, Bootstrap.GetCurrentGamestate());
        // One hidden point of one fighter spoils its whole frame, but 5% of the frames may be
        // spoiled: of 600 frames, 570 must show everyone.
        Assert.True(framed >= 0.95f * frames, $"{file} {width}x{height}: every fighter in view in {framed} of {frames} frames; first miss: {firstMiss}");
    }
}
