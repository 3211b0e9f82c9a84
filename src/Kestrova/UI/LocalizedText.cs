using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>A fixed caption: the text of its term in the current language, written again after every change of language.</summary>
public sealed class LocalizedText : Component
{
    public string term = "";

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable()
    {
        LocWrapper.EventLanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocWrapper.EventLanguageChanged -= Refresh;

    public void Refresh()
    {
        if (_text is null || term.Length == 0) return;
        _text.text = LocWrapper.GetTranslation(term);
    }
}
