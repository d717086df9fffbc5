using System.Globalization;

/// <summary>Whole numbers as label text (crowd counts, countdowns) without a new string for the usual ones.</summary>
internal static class CountText
{
    private static readonly string[] Cached = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int n) => n >= 0 && n < Cached.Length ? Cached[n] : n.ToString(CultureInfo.InvariantCulture);
}
