using System.CommandLine;
using System.Text.Json.Nodes;
using Playtest;

namespace Game.Tests.Playtest;

/// <summary>The playtest tool's command line run in this process, its stdout and stderr caught line by line.</summary>
internal static class InProcessPlaytest
{
    public sealed record Result(int Exit, string[] Out, string[] Err);

    public static Result Run(params string[] args)
    {
        TextWriter stdout = Console.Out, stderr = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        int exit;
        try
        {
            Console.SetOut(output);
            Console.SetError(error);
            // An exception that escapes a verb fails the test with its own stack, not an exit code.
            exit = VerbTable.Build().Parse(args).Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output, Error = error });
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        return new Result(exit, Lines(output), Lines(error));
    }

    /// <summary>The same run, its output and errors as whole texts.</summary>
    public static (int Code, string Output, string Errors) RunText(params string[] args)
    {
        Result r = Run(args);
        return (r.Exit, string.Join('\n', r.Out), string.Join('\n', r.Err));
    }

    /// <summary>A run verb's lines without the summary's wall time and speed, which differ from launch to launch.</summary>
    public static string[] Steady(string[] lines) => lines.Select(line =>
    {
        if (JsonNode.Parse(line) is not JsonObject o || o["summary"] is not JsonObject summary) return line;
        summary.Remove("wallSeconds");
        summary.Remove("simSpeed");
        return o.ToJsonString();
    }).ToArray();

    private static string[] Lines(StringWriter w) =>
        w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
