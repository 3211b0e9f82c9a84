using Engine;
using Engine.UI;

namespace Kestrova.Content.UI;

/// <summary>A dark copy of a label drawn just under it, so light text stays readable over the battle field.</summary>
public sealed class LabelShadow : Component
{
    private Text? _source;
    private Text? _shadow;

    public void Bind(Text source, Text shadow)
    {
        _source = source;
        _shadow = shadow;
    }

    protected override void LateUpdate()
    {
        if (_source is null || _shadow is null) return;
        // texts are immutable: a reference check is enough to see a change
        if (!ReferenceEquals(_shadow.text, _source.text)) _shadow.text = _source.text;
    }
}
