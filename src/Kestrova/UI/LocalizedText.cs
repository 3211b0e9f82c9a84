using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A label that follows the language: it shows a term's text (a fixed caption, or a format filled with the
/// values it was given), a text from the content under its English wording, or a text composed by its owner,
/// and writes it again after every change of language. Screens set such labels through <see cref="Show(Text, string)"/>
/// and its kin rather than writing the text themselves, so nothing shown stays in the language left.
/// A label written directly after that stops following: its owner has taken it back.
/// </summary>
public sealed class LocalizedText : Component
{
    public string term = "";

    private Text? _text;
    private object?[]? _args;
    private string? _content;
    private Func<string>? _compose;
    private string? _written;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable()
    {
        LocWrapper.EventLanguageChanged += _refresh ??= Refresh;
        // a label shown again in the language it was written in keeps its text: a filled term would make it anew
        if (_compose is null && _written is not null && _writtenAt == LocWrapper.languageChanges && _text is not null && ReferenceEquals(_text.text, _written)) return;
        Refresh();
    }

    private int _writtenAt = -1;

    protected override void OnDisable() => LocWrapper.EventLanguageChanged -= _refresh;

    // made once: a label listens again every time its screen shows
    private Action? _refresh;

    /// <summary>Shows the term's text and keeps it in the current language.</summary>
    public static void Show(Text label, string term) => Bind(label).Set(term, null, null, null);

    /// <summary>Shows the term's format filled with the values (invariant numbers) and keeps it in the current language.</summary>
    public static void Show(Text label, string term, object? arg0) => Bind(label).Set(term, [arg0], null, null);

    public static void Show(Text label, string term, object? arg0, object? arg1) => Bind(label).Set(term, [arg0, arg1], null, null);

    /// <summary>Shows a name or text of the content (held by the tables under its English wording) in the current language.</summary>
    public static void ShowContent(Text label, string text) => Bind(label).Set("", null, text, null);

    /// <summary>Shows what <paramref name="compose"/> makes of the current language's texts, made again after every change.</summary>
    public static void Show(Text label, Func<string> compose) => Bind(label).Set("", null, null, compose);

    private static LocalizedText Bind(Text label) =>
        label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();

    private void Set(string newTerm, object?[]? args, string? content, Func<string>? compose)
    {
        _text ??= GetComponent<Text>();
        term = newTerm;
        _args = args;
        _content = content;
        _compose = compose;
        _written = null;
        Write();
    }

    public void Refresh()
    {
        _text ??= GetComponent<Text>();
        if (_text is null) return;
        // written by its owner since: the label is no longer this binding's
        if (_written is not null && _text.text != _written)
        {
            term = "";
            _args = null;
            _content = null;
            _compose = null;
            _written = null;
            return;
        }
        Write();
    }

    private void Write()
    {
        if (_text is null) return;
        string? text = _compose is not null ? _compose()
            : _content is not null ? LocWrapper.Localize(_content)
            : term.Length == 0 ? null
            : _args switch
            {
                null => LocWrapper.GetTranslation(term),
                [var a] => LocText.Format(term, a),
                [var a, var b, ..] => LocText.Format(term, a, b),
                _ => LocWrapper.GetTranslation(term),
            };
        if (text is null) return;
        _text.text = text;
        _written = _text.text;
        _writtenAt = LocWrapper.languageChanges;
    }
}
