using Tabrel;

/// <summary>The battle screen: no button; the battle's outcome moves on.</summary>
public class BattleUIScreen : UIScreen
{
}
