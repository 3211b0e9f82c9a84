#if DEBUG
using System.Numerics;
using System.Reflection;
using Engine.UI;

namespace Engine;

/// <summary>
/// The in-app debug console (debug builds only): <see cref="ToggleKey"/> opens and closes it over everything
/// else. It lists the commands by path; the chosen command's fields show as editable values (a switch for a
/// bool, a text field for the rest), kept in the preference store; Run executes the command.
/// </summary>
public sealed class DebugConsole : Component
{
    public const string ObjectName = "[DebugConsole]";
    public const KeyCode ToggleKey = KeyCode.F1;
    public const int SortingOrder = 30000;

    private const float Width = 1080f, Margin = 40f, RowHeight = 96f, Gap = 12f, FontSize = 38f;
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.94f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f, 1f);
    private static readonly Color SelectedColor = new(0.35f, 0.5f, 0.75f, 1f);
    private static readonly Color FieldColor = new(0.12f, 0.14f, 0.2f, 1f);
    private static readonly Color RunColor = new(0.2f, 0.55f, 0.3f, 1f);
    private static readonly Color TextColor = new(0.93f, 0.93f, 0.9f, 1f);
    private static readonly Color ErrorColor = new(1f, 0.45f, 0.4f, 1f);

    private ConsoleCommandSet _commands = null!;
    private GameObject _panel = null!;
    private RectTransform _fieldsRoot = null!;
    private Text _title = null!;
    private Text _status = null!;
    private readonly List<(ConsoleCommandSet.Entry entry, Image background)> _listButtons = new();
    private ConsoleCommandSet.Entry? _selected;

    public bool isOpen => _panel.activeSelf;
    public ConsoleCommandSet commands => _commands;
    public ConsoleCommandSet.Entry? selected => _selected;
    public string status => _status.text;

    /// <summary>The console on an object of its own that outlives scene loads.</summary>
    public static DebugConsole Create()
    {
        var go = new GameObject(ObjectName, typeof(RectTransform));
        var console = go.AddComponent<DebugConsole>();
        DontDestroyOnLoad(go);
        return console;
    }

    protected override void Awake()
    {
        _commands = ConsoleCommandSet.FromLoadedAssemblies();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(Width, 1920f);
        canvas.matchWidthOrHeight = 1f;
        canvas.sortingOrder = SortingOrder;
        gameObject.AddComponent<GraphicRaycaster>();
        Build((RectTransform)transform);
        _panel.SetActive(false);
        if (_commands.entries.Count > 0) Select(_commands.entries[0].path);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(ToggleKey)) return;
        if (isOpen) Close();
        else Open();
    }

    public void Open() => _panel.SetActive(true);

    public void Close() => _panel.SetActive(false);

    /// <summary>Shows the command's fields; false when no command has that path.</summary>
    public bool Select(string path)
    {
        var entry = _commands.Find(path);
        if (entry is null) return false;
        _selected = entry;
        foreach (var (e, bg) in _listButtons) bg.color = e == entry ? SelectedColor : ButtonColor;
        _title.text = entry.path;
        BuildFields(entry);
        SetStatus("", false);
        return true;
    }

    /// <summary>Sets a field of the chosen command from text, as typing into its field does.</summary>
    public bool SetValue(string fieldName, string text)
    {
        if (_selected is null || Array.Find(_selected.fields, f => f.Name == fieldName) is not { } field) return false;
        bool ok = _commands.SetValue(_selected, field, text);
        if (!ok) SetStatus($"\"{text}\" is not a {field.FieldType.Name} value for {field.Name}", true);
        BuildFields(_selected);
        return ok;
    }

    /// <summary>Runs the chosen command; a failure, a refused value among them, shows in the status line and the log.</summary>
    public void Run()
    {
        if (_selected is null) return;
        try
        {
            _selected.command.Execute();
            SetStatus("Ran " + _selected.path, false);
        }
        catch (Exception e)
        {
            SetStatus(_selected.path + ": " + e.Message, true);
            Debug.LogError(_selected.path + ": " + e.Message);
        }
    }

    // ---------- the screen ----------

    private void Build(RectTransform root)
    {
        var panel = Node("Panel", root);
        Stretch(panel);
        Fill(panel, Backdrop, raycast: true);
        _panel = panel.gameObject;

        float y = Margin;
        var heading = Label(Row(panel, ref y, RowHeight), "Debug console  (F1)", FontSize + 6f, TextAnchor.MiddleLeft);
        heading.fontStyle = FontStyles.Bold;
        var close = Row(panel, 0f, Margin, RowHeight, Width - Margin - 140f, 140f);
        Fill(close, ButtonColor);
        Label(Node("Text", close), "Close", FontSize, TextAnchor.MiddleCenter, stretch: true);
        close.gameObject.AddComponent<Button>().onClick.AddListener(Close);

        foreach (var entry in _commands.entries)
        {
            var row = Row(panel, ref y, RowHeight);
            var bg = Fill(row, ButtonColor);
            Label(Node("Text", row), entry.path, FontSize, TextAnchor.MiddleLeft, stretch: true, inset: 24f);
            var path = entry.path;
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => Select(path));
            _listButtons.Add((entry, bg));
        }

        y += Gap * 3;
        _title = Label(Row(panel, ref y, RowHeight), "", FontSize + 4f, TextAnchor.MiddleLeft);
        _title.fontStyle = FontStyles.Bold;
        _fieldsRoot = Node("Fields", panel);
        _fieldsRoot.anchorMin = new Vector2(0f, 1f);
        _fieldsRoot.anchorMax = new Vector2(1f, 1f);
        _fieldsRoot.pivot = new Vector2(0.5f, 1f);
        _fieldsRoot.anchoredPosition = new Vector2(0f, -y);
        _fieldsRoot.sizeDelta = new Vector2(0f, 6 * (RowHeight + Gap));

        var run = Node("Run", panel);
        run.anchorMin = new Vector2(0f, 0f);
        run.anchorMax = new Vector2(1f, 0f);
        run.pivot = new Vector2(0.5f, 0f);
        run.offsetMin = new Vector2(Margin, Margin + RowHeight + Gap);
        run.offsetMax = new Vector2(-Margin, Margin + 2 * RowHeight + Gap);
        Fill(run, RunColor);
        Label(Node("Text", run), "Run", FontSize + 4f, TextAnchor.MiddleCenter, stretch: true).fontStyle = FontStyles.Bold;
        run.gameObject.AddComponent<Button>().onClick.AddListener(Run);

        var status = Node("Status", panel);
        status.anchorMin = new Vector2(0f, 0f);
        status.anchorMax = new Vector2(1f, 0f);
        status.pivot = new Vector2(0.5f, 0f);
        status.offsetMin = new Vector2(Margin, Margin);
        status.offsetMax = new Vector2(-Margin, Margin + RowHeight);
        _status = Label(status, "", FontSize - 4f, TextAnchor.MiddleLeft);
    }

    private void BuildFields(ConsoleCommandSet.Entry entry)
    {
        // detached at once, so the new rows do not share the frame with the old ones
        for (int i = _fieldsRoot.childCount - 1; i >= 0; i--)
        {
            var child = _fieldsRoot.GetChild(i);
            child.SetParent(null, false);
            Destroy(child.gameObject);
        }
        float y = 0f;
        foreach (var field in entry.fields)
        {
            var row = Row(_fieldsRoot, ref y, RowHeight);
            var name = Node("Name", row);
            name.anchorMin = Vector2.Zero;
            name.anchorMax = new Vector2(0.5f, 1f);
            name.offsetMin = name.offsetMax = Vector2.Zero;
            Label(name, field.Name, FontSize, TextAnchor.MiddleLeft);
            var valueRect = Node("Value", row);
            valueRect.anchorMin = new Vector2(0.5f, 0f);
            valueRect.anchorMax = Vector2.One;
            valueRect.offsetMin = valueRect.offsetMax = Vector2.Zero;
            var value = field.GetValue(entry.command);
            var f = field;
            if (field.FieldType == typeof(bool)) BoolControl(valueRect, (bool)value!, on => SetValue(f.Name, on ? "true" : "false"));
            else TextControl(valueRect, ConsoleCommandSet.Format(value), text => SetValue(f.Name, text));
        }
    }

    private static void BoolControl(RectTransform rt, bool on, Action<bool> changed)
    {
        var box = Node("Box", rt);
        box.anchorMin = box.anchorMax = new Vector2(0f, 0.5f);
        box.pivot = new Vector2(0f, 0.5f);
        box.sizeDelta = new Vector2(RowHeight - 16f, RowHeight - 16f);
        Fill(box, FieldColor);
        var check = Node("Check", box);
        Stretch(check, 16f);
        var mark = Fill(check, SelectedColor);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        toggle.SetIsOnWithoutNotify(on);
        mark.gameObject.SetActive(on);
        toggle.onValueChanged.AddListener(v => changed(v));
        var caption = Node("Caption", rt);
        caption.anchorMin = Vector2.Zero;
        caption.anchorMax = Vector2.One;
        caption.offsetMin = new Vector2(RowHeight + 8f, 0f);
        caption.offsetMax = Vector2.Zero;
        Label(caption, on ? "on" : "off", FontSize, TextAnchor.MiddleLeft);
    }

    private static void TextControl(RectTransform rt, string text, Action<string> endEdit)
    {
        Fill(rt, FieldColor);
        var label = Label(Node("Text", rt), "", FontSize, TextAnchor.MiddleLeft, stretch: true, inset: 20f);
        var input = rt.gameObject.AddComponent<InputField>();
        input.textComponent = label;
        input.SetTextWithoutNotify(text);
        input.onEndEdit.AddListener(t => endEdit(t));
    }

    private void SetStatus(string text, bool error)
    {
        _status.text = text;
        _status.color = error ? ErrorColor : TextColor;
    }

    // ---------- small builders ----------

    private static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    private static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>A full-width row at <paramref name="y"/> from the top, which then moves below it.</summary>
    private static RectTransform Row(RectTransform parent, ref float y, float height)
    {
        var rt = Row(parent, y, Margin, height, 0f, 0f);
        y += height + Gap;
        return rt;
    }

    private static RectTransform Row(RectTransform parent, float y, float left, float height, float x, float width)
    {
        var rt = Node("Row", parent);
        rt.pivot = new Vector2(0f, 1f);
        if (width <= 0f)
        {
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.offsetMin = new Vector2(left, -y - height);
            rt.offsetMax = new Vector2(-left, -y);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.anchoredPosition = new Vector2(x, -y);
            rt.sizeDelta = new Vector2(width, height);
        }
        return rt;
    }

    private static Image Fill(RectTransform rt, Color color, bool raycast = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    private static Text Label(RectTransform rt, string text, float size, TextAnchor alignment, bool stretch = false, float inset = 0f)
    {
        if (stretch)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = new Vector2(inset, 0f);
            rt.offsetMax = new Vector2(-inset, 0f);
        }
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = TextColor;
        t.raycastTarget = false;
        return t;
    }
}
#endif
