using Engine.Rendering;

namespace Tabrel.Content;

/// <summary>The course's and the figures' materials, made once per process and shared by every copy.</summary>
public static class Materials
{
    public static readonly Material Water = new("Water", Color.FromHex("#3CB7D6")) { Shading = Shading.Water };
    public static readonly Material SectorA = new("Sector A", Color.FromHex("#FFD166"));
    public static readonly Material SectorB = new("Sector B", Color.FromHex("#F4EEDC"));
    public static readonly Material SectorSide = new("Sector side", Color.FromHex("#C9A44C"));
    public static readonly Material Hub = new("Hub", Color.FromHex("#39405A"));
    public static readonly Material Arm = new("Arm", Color.FromHex("#5A6482"));
    public static readonly Material Hammer = new("Hammer", Color.FromHex("#E8443A"));
    public static readonly Material RedZone = new("Red zone", Color.FromHex("#E8443A").WithAlpha(0.55f));
    /// <summary>Near-black with glowing veins: a hole that kills reads apart from water and from the warning, also in grey.</summary>
    public static readonly Material KillHole = new("Kill hole", Color.FromHex("#2A0D12")) { Shading = Shading.Ember };
    /// <summary>A quarter about to be struck: amber and black bands with a black edge, so it needs no colour to read.</summary>
    public static readonly Material WarningFill = new("Warning fill", Color.FromHex("#FFA31A")) { Shading = Shading.Hazard };
    public static readonly Material WarningEdge = new("Warning edge", Color.FromHex("#141414"));
    /// <summary>The finish reads apart from the sand-and-cream roulettes.</summary>
    public static readonly Material Finish = new("Finish", Color.FromHex("#8FD9A8"));
    public static readonly Material FinishRim = new("Finish rim", Color.FromHex("#3FA66A"));
    public static readonly Material FinishDark = new("Finish dark", Color.FromHex("#2B2B2B"));
    public static readonly Material FinishLight = new("Finish light", Color.White);
    public static readonly Material Skin = new("Skin", Color.FromHex("#F2C9A0"));
    public static readonly Material PlayerBody = new("Player body", Palette.Player);
    public static readonly Material BotBody = new("Bot body", Palette.Opponent);
    public static readonly Material IdleDoll = new("Idle doll", Color.FromHex("#B9C0CC"));
    /// <summary>The player's own runner: a deep navy, darker than its crowd's blue and every floor, also in grey.</summary>
    public static readonly Material PlayerRunner = new("Player runner", Color.FromHex("#163A8C"));
    /// <summary>Its flag: as dark as the runner, so it reads over sand, cream and water alike, also in grey.</summary>
    public static readonly Material PlayerPennant = new("Player pennant", Color.FromHex("#163A8C"));
    public static readonly Material PlayerRing = new("Player ring", Palette.Player.WithAlpha(0.75f));
    /// <summary>The white band round the player's ring, drawn over the crowd with it.</summary>
    public static readonly Material PlayerRingEdge = new("Player ring edge", Color.White.WithAlpha(0.95f));
    public static readonly Material BotRing = new("Bot ring", Palette.Opponent.WithAlpha(0.7f));
    public static readonly Material[] ConfettiColors =
    {
        new("Confetti yellow", Color.FromHex("#FFC83D")),
        new("Confetti pink", Color.FromHex("#FF5FA2")),
        new("Confetti blue", Color.FromHex("#3FA9F5")),
        new("Confetti green", Color.FromHex("#3DDC84")),
        new("Confetti white", Color.White),
    };
}
