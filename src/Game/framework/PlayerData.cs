namespace Tabrel;

/// <summary>The player's progress: the number of levels completed. Stored as JSON under "saveKey".</summary>
[Serializable]
public class PlayerData
{
    public int earnedLevel;
}
