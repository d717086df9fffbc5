using Engine.UI;

/// <summary>The line that says who reached the finish first, shown from the finish until the battle starts.</summary>
public static class FinishNotice
{
    public static void Show(Text? notice, string text)
    {
        if (notice == null) return;
        notice.Value = text;
        notice.GameObject.SetActive(true);
    }

    public static void Hide(Text? notice) => notice?.GameObject.SetActive(false);
}
