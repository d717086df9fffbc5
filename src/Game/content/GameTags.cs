namespace Tabrel.Content;

/// <summary>Every tag the scene and the level files give, in one table.</summary>
public static class GameTags
{
    public const string MainCamera = "MainCamera";
    public const string Roulette = "Roulette";
    public const string Sector = "Sector";
    public const string DeathZone = "DeathZone";
    public const string KillZone = "KillZone";
    /// <summary>The water, as the dolls' kill zone.</summary>
    public const string DollKillZone = "Water";
    public const string NewPlatform = "NewPlatform";
    public const string FinishPlatform = "FinishPlatform";
    /// <summary>The finish platform's trigger, which carries FinishPlatform; also the finish systems' tag.</summary>
    public const string WinPlatformCollider = "WinPlatformCollider";
    /// <summary>Floor on which falling dolls land; on the finish also the floor a runner lands on.</summary>
    public const string DollFloor = "DollFloor";
    public const string Doll = "Doll";
    public const string TDCS = "TDCS";
    public const string BattlePoint = "BattlePoint";
    public const string BPoint = "BPoint";
    public const string PPoint = "PPoint";
    public const string Player = "Player";
    public const string Bot = "Bot";
    public const string PlayerTeammate = "PlayerTeammate";
    public const string BotTeammate = "BotTeammate";
}
