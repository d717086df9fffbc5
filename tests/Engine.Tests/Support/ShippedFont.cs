namespace Engine.Tests.Support;

/// <summary>The game's TTF font in the source tree, found above the test folder.</summary>
internal static class ShippedFont
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string p = System.IO.Path.Combine(dir.FullName, "src", "Game", "content", "fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("The shipped UI font was not found above the test folder.");
    }
}
