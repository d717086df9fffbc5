using System.Text.Json.Nodes;
using Game.Tests.Support;
using Tabrel.Analytics;

namespace Game.Tests.Playtest;

/// <summary>The run verb's --same-level: a win does not move the next run on, so one level's share can be measured.</summary>
public sealed class SameLevelRunTests : FrameworkFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tabrel-same-level-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        GAInitializer.ResetStatics();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Same_level_keeps_every_run_on_the_named_level_where_a_win_would_move_the_next_one_on(bool same)
    {
        var args = new List<string> { "run", "--runs", "3", "--seed", "3", "--level", "2", "--driver", "screen", "--data-dir", Path.Combine(_dir, same ? "same" : "on") };
        if (same) args.Add("--same-level");
        var run = InProcessPlaytest.Run(args.ToArray());

        Assert.Equal(0, run.Exit);
        JsonNode[] lines = run.Out.Take(3).Select(l => JsonNode.Parse(l)!).ToArray();
        bool Advanced(JsonNode l) => (string?)l["outcome"] == "Win" && (string?)l["end"] == "battle";
        // Without a win that would advance the progress there is nothing to keep.
        Assert.Contains(lines.Take(2), Advanced);
        Assert.Equal(2, (int)lines[0]["earnedLevel"]!);
        for (int i = 1; i < lines.Length; i++)
        {
            int expected = same ? 2 : (int)lines[i - 1]["earnedLevel"]! + (Advanced(lines[i - 1]) ? 1 : 0);
            Assert.Equal(expected, (int)lines[i]["earnedLevel"]!);
            if (same) Assert.Equal(3, (int)lines[i]["template"]!);
        }
    }
}
