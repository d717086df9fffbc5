using Engine.Core;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// Shows another label's text (the opponent's name over its head). With <see cref="fit"/> set, the pill behind the
/// text widens for a long name instead of letting it spill out; the game layer cannot measure text, so the width is
/// worked out from the count of characters at a generous width each.
/// </summary>
public sealed class TextMirror : Component
{
    public Text? source;

    /// <summary>The pill to size to the text, or null to leave its size alone.</summary>
    public RectTransform? fit;

    /// <summary>Narrowest the pill gets.</summary>
    public float minWidth;

    /// <summary>Room for one character, in the pill's units.</summary>
    public float widthPerCharacter;

    /// <summary>Room either side of the text, in all.</summary>
    public float padding;

    private Text? _own;

    protected override void Start() => _own = GetComponent<Text>();

    protected override void Update()
    {
        if (source == null || _own == null || ReferenceEquals(_own.Value, source.Value)) return;
        _own.Value = source.Value;
        if (fit != null) fit.SizeDelta = new System.Numerics.Vector2(WidthFor(_own.Value.Length), fit.SizeDelta.Y);
    }

    public float WidthFor(int characters) => MathF.Max(minWidth, padding + widthPerCharacter * characters);
}
