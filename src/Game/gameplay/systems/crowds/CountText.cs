using System.Globalization;

/// <summary>Crowd counts as label text without a new string per join for the usual sizes.</summary>
internal static class CountText
{
    private static readonly string[] Cached = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int n) => n >= 0 && n < Cached.Length ? Cached[n] : n.ToString(CultureInfo.InvariantCulture);
}
