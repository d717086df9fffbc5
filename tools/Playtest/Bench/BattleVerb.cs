using System.Globalization;

namespace Playtest.Bench;

/// <summary>The 1,000 v 1,000 battle of bench game alone, for profiling it: bench battle [--fighters N] [--repeats N].</summary>
internal static class BattleVerb
{
    public static int Run(Options opts)
    {
        int fighters = opts.Int("fighters");
        int repeats = opts.Int("repeats");
        var ci = CultureInfo.InvariantCulture;
        for (int i = 0; i < repeats; i++)
        {
            BattleBench.Result r = BattleBench.Run(fighters);
            Console.WriteLine(string.Create(ci, $"{{\"bench\":\"battle\",\"msPerFrame\":{r.MsPerFrame:0.00},\"frames\":{r.Frames},\"removed\":{r.Removed}}}"));
        }
        return 0;
    }
}
