using Engine.Core;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>Shows another label's text (the opponent's name over its head).</summary>
public sealed class TextMirror : Component
{
    public Text? source;

    private Text? _own;

    protected override void Start() => _own = GetComponent<Text>();

    protected override void Update()
    {
        if (source != null && _own != null && !ReferenceEquals(_own.Value, source.Value)) _own.Value = source.Value;
    }
}
