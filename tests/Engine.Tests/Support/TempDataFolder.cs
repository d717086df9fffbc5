using Engine.Storage;

namespace Engine.Tests.Support;

/// <summary>Points the data folder at a fresh temporary folder for one test and removes it afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tabrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path);
        DataFolder.Refresh();
        PlayerPrefs.Unload();
    }

    public string Path { get; }

    public void Dispose()
    {
        PlayerPrefs.Unload();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, null);
        DataFolder.Refresh();
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
