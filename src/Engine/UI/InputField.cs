/*
 * Edits one line of text from keyboard input while the field has focus, and mirrors it into a text
 * component and a placeholder. Focus follows selection: a left click or ActivateInputField selects
 * the object, OnSelect leads to Focus, and DeactivateInputField ends the edit, raises onEndEdit
 * and clears the selection. While focused, Update passes typed characters and held keys to Insert,
 * Backspace and Delete. Those, like SetText, change _text and the caret first, then call Refresh,
 * then raise onValueChanged, so a listener sees finished state. The caret index must stay between
 * 0 and the text length.
 */
namespace Engine.UI;

/// <summary>
/// A single-line text entry. A click focuses it; typed characters (<see cref="Input.inputString"/>) go in at the
/// caret, Backspace and Delete remove, the arrows move the caret, Return or Escape or a press elsewhere ends the
/// edit (<see cref="onEndEdit"/>). The text shows in <see cref="textComponent"/>; <see cref="placeholder"/> shows while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private bool _focused;
    /// <summary>
    /// Insertion point between characters: 0 is before the first, _text.Length is after the last.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Seconds since typing, an arrow key or Focus last reset it; 0 makes the caret visible at
    /// once.
    /// </summary>
    private float _blink;
    /// <summary>
    /// Unscaled time from which the held _repeatKey may act again.
    /// </summary>
    private float _repeatAt;
    private KeyCode _repeatKey;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Longest text accepted; 0 = no limit.</summary>
    public int characterLimit;
    public Color caretColor = Color.white;
    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 0.85f;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    public bool isFocused => _focused;
    public int caretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Line breaks go before the limit is applied, so they use up none of it: with a limit of
        // 3, "a\nbcd" becomes "abc".
        value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Equal text raises no event but is still drawn, which brings a newly assigned
        // textComponent up to date.
        if (_text == value) { Refresh(); return; }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Gives the field the keyboard (selects it).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var es = UISystem.Get().Events;
        // Selecting brings focus through OnSelect; an object that is already selected is focused
        // directly instead.
        if (es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        else Focus();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event and the deselection below: OnDeselect re-enters this method and
        // must stop at the guard, or onEndEdit would be raised twice.
        _focused = false;
        Refresh();
        onEndEdit.Invoke(_text);
        var es = EventSystem.current;
        // Checked after the event, so a selection that has already moved to another object is
        // kept.
        if (es?.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
    }

    private void Focus()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        _blink = 0f;
        Refresh();
    }

    public void OnSelect(BaseEventData eventData) => Focus();
    public void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    protected override void Awake()
    {
        base.Awake();
        if (textComponent is not null) textComponent.richText = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        if (textComponent is { IsDestroyed: false } t) t._caretIndex = -1;
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        // _focused is tested on each pass because an onValueChanged listener may end the edit
        // halfway through the typed characters.
        for (int i = 0; i < typed.Length && _focused; i++)
        {
            char c = typed[i];
            if (c == '\b') Backspace();
            else if (c is '\n' or '\r') { DeactivateInputField(); return; }
            else if (!char.IsControl(c)) Insert(c);
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        if (KeyActs(KeyCode.Backspace)) Backspace();
        if (KeyActs(KeyCode.Delete)) Delete();
        if (KeyActs(KeyCode.LeftArrow) && _caret > 0) { _caret--; _blink = 0f; }
        if (KeyActs(KeyCode.RightArrow) && _caret < _text.Length) { _caret++; _blink = 0f; }
        _blink += Time.unscaledDeltaTime;
        ShowCaret();
    }

    /// <summary>A key acts when it goes down, then repeats while held.</summary>
    private bool KeyActs(KeyCode key)
    {
        float now = Time.unscaledTime;
        // A new press acts at once and takes over the single repeat slot, so a key held earlier
        // stops repeating. Pressed at 10.0 s and held, a key acts at 10.0, again from 10.5, then
        // at least 0.05 s apart, at most once a frame.
        if (Input.GetKeyDown(key)) { _repeatKey = key; _repeatAt = now + 0.5f; return true; }
        if (_repeatKey == key && Input.GetKey(key) && now >= _repeatAt) { _repeatAt = now + 0.05f; return true; }
        return false;
    }

    private void Insert(char c)
    {
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        _blink = 0f;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private void Backspace()
    {
        if (_caret == 0) return;
        _text = _text.Remove(_caret - 1, 1);
        _caret--;
        _blink = 0f;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private void Delete()
    {
        if (_caret >= _text.Length) return;
        // Removes the character after the caret, so the caret index stays valid without moving.
        _text = _text.Remove(_caret, 1);
        _blink = 0f;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (textComponent is { IsDestroyed: false } t)
        {
            // Set again here because textComponent can be assigned after Awake; typed markup then
            // shows as plain characters.
            t.richText = false;
            t.text = _text;
        }
        if (placeholder is { IsDestroyed: false } p) p.enabled = _text.Length == 0;
        ShowCaret();
    }

    private void ShowCaret()
    {
        if (textComponent is not { IsDestroyed: false } t) return;
        // On for the first half of a blink period, off for the second. At 0.85 blinks per second,
        // 0.3 s gives 0.51 and shows the caret, 0.7 s gives 1.19 and hides it. A rate of 0 or less
        // keeps it on.
        bool on = _focused && (caretBlinkRate <= 0f || (_blink * caretBlinkRate * 2f) % 2f < 1f);
        t._caretIndex = on ? _caret : -1;
        t._caretColor = caretColor;
    }
}
