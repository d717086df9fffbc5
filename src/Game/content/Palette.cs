using Engine.Rendering;

namespace Tabrel.Content;

/// <summary>The game's colours, shared by the screens and the scene so the two sides of the race read the same everywhere.</summary>
public static class Palette
{
    public static readonly Color Player = Color.FromHex("#2F7BF0");
    public static readonly Color Opponent = Color.FromHex("#E8443A");
    public static readonly Color Title = Color.FromHex("#FFC83D");
    public static readonly Color Go = Color.FromHex("#22B463");
    public static readonly Color Retry = Color.FromHex("#F08A1C");
    public static readonly Color Night = Color.FromHex("#14213D");
    public static readonly Color Text = Color.White;
    public static readonly Color SoftText = Color.FromHex("#D5DEEF");
    public static readonly Color Win = Color.FromHex("#F2A922");
    public static readonly Color Lose = Color.FromHex("#C8372F");
    public static readonly Color Tie = Color.FromHex("#4F5F78");
    public static readonly Color Battle = Color.FromHex("#D9452B");
    /// <summary>Foam: near white, so a splash reads against the sea in any colour vision.</summary>
    public static readonly Color Splash = Color.FromHex("#E6F6FF");
    public static readonly Color Dust = Color.FromHex("#E9E1D2");
}
