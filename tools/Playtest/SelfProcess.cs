using System.Diagnostics;

namespace Playtest;

/// <summary>Starts this tool again as a child process, the same way it was started (apphost or dotnet + dll).</summary>
internal static class SelfProcess
{
    public static ProcessStartInfo StartInfo(string dataDir, params string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Playtest.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment[Engine.Storage.DataFolder.OverrideVariable] = dataDir;
        return info;
    }
}
