using System.Reflection;

namespace Playtest;

/// <summary>
/// Verb dispatcher: classes marked [Verb("name")] with a static int Run(string[] args) are the commands.
/// Two-word verbs ("bench physics") take the first two arguments.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var verbs = typeof(Program).Assembly.GetTypes()
            .Select(t => (Type: t, Verb: t.GetCustomAttribute<VerbAttribute>()))
            .Where(v => v.Verb != null)
            .ToDictionary(v => v.Verb!.Name, v => v, StringComparer.OrdinalIgnoreCase);
        foreach (int words in new[] { 2, 1 })
        {
            if (args.Length < words) continue;
            string name = string.Join(' ', args.Take(words));
            if (!verbs.TryGetValue(name, out var v)) continue;
            var run = v.Type.GetMethod("Run", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(string[]) })
                ?? throw new InvalidOperationException($"{v.Type.Name} has no static Run(string[]).");
            return (int)run.Invoke(null, new object[] { args.Skip(words).ToArray() })!;
        }
        Console.Error.WriteLine("usage: Playtest <verb> [options]");
        foreach (var v in verbs.Values.Where(v => !v.Verb!.Hidden).OrderBy(v => v.Verb!.Name)) Console.Error.WriteLine($"  {v.Verb!.Name,-16} {v.Verb.Help}");
        return args.Length == 0 ? 0 : 2;
    }
}
