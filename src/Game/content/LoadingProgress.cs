using Engine.Core;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// Fills the loading bar over a short time while the loading screen is open. The scene is built in one frame, so there
/// is no real progress to report; the bar only tells the player something is happening.
/// </summary>
public sealed class LoadingProgress : Component
{
    public Image? bar;
    public float seconds = 1.2f;

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (bar != null) bar.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (bar == null) return;
        _elapsed += Time.UnscaledDeltaTime;
        bar.FillAmount = seconds > 0f ? _elapsed / seconds : 1f;
    }
}
