using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// The floating "−N" over a runner whose crowd lost members to a strike or a fall. Losses that come while the last
/// label is still rising add up on it, so one strike that takes three members reads "−3", not three "−1"s.
/// </summary>
internal sealed class LossLabel
{
    /// <summary>A loss this soon after the last one adds to its label.</summary>
    public const float JoinSeconds = 0.6f;

    private static readonly string[] Texts = Enumerable.Range(0, 100).Select(n => "\u2212" + CountText.Of(n)).ToArray();

    private GameObject? _shown;
    private int _count;
    private float _lastAt = float.NegativeInfinity;

    public void Lost(GameObject plusText, Color color, Vector3 runner)
    {
        float now = Time.TimeSinceStart;
        bool adds = _shown != null && Object.IsAlive(_shown) && _shown.ActiveInHierarchy && now - _lastAt <= JoinSeconds;
        _lastAt = now;
        if (!adds)
        {
            _count = 0;
            _shown = JoinLabel.Copy(plusText, color, runner);
        }
        _count++;
        TextMesh? text = _shown?.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (text != null) text.Text = _count < Texts.Length ? Texts[_count] : "\u2212" + CountText.Of(_count);
    }
}
