using Engine.Core;
using Engine.UI;

namespace Tabrel;

/// <summary>On the menu: "LEVEL n", the level START will play (the levels won so far, plus one).</summary>
public sealed class NextLevelLabel : Component
{
    public Text? label;

    private int _shown = -1;

    protected override void Update()
    {
        int level = (Bootstrap.CurrentPlayer?.earnedLevel ?? 0) + 1;
        if (level == _shown || label == null) return;
        _shown = level;
        label.Value = "LEVEL " + CountText.Of(level);
    }
}
