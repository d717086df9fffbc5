using Engine.Animation;
using Engine.Core;

/// <summary>Flashes the red warning zone (its child patches) while its animator's "isBlink" is on.</summary>
public sealed class RedZoneBlink : Component
{
    private const float FlashesPerSecond = 6f;

    public Animator anim = null!;

    private bool _shown = true;

    protected override void Update()
    {
        bool show = !anim.GetBool("isBlink") || ((int)(anim.TimeSinceChange("isBlink") * FlashesPerSecond * 2f) & 1) == 0;
        if (show == _shown) return;
        _shown = show;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(show);
    }
}
