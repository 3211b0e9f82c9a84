#if DEBUG
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The debug test panel (debug builds only): rows of switches and buttons at the top, the unit info below them.</summary>
public static class TestViewTemplate
{
    public const string Path = "UI/TestView/TestView";
    public const string RowTemplatePath = "UI/TestView/StatRow";
    public const string TestDataName = "TestData";
    public const int SortingOrder = 900;

    private const float RowHeight = 84f, Gap = 12f, Side = 24f, Font = 32f;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(RowTemplatePath, StatRow);
        templates.Register(Path, () => Build(templates));
    }

    private static GameObject Build(TemplateRegistry templates)
    {
        var go = ViewRoot<TestView>(TestController.ViewName, SortingOrder, out var view);
        var root = (RectTransform)go.transform;
        view.defaultTestData = Assets.Load<TestData>(TestDataName);
        FadeBehaviour(view.showBehavior, 0.15f);
        FadeBehaviour(view.hideBehavior, 0.15f);

        var panel = TopBand(Node("Panel", root), 70f, 8 * (RowHeight + Gap) + 90f, 16f);
        Image(panel, UiTheme.Panel.WithAlpha(0.92f), UiTheme.RadiusBadge, raycast: true);
        float y = 16f;
        Label(Row(panel, ref y), "Test panel  (F2)", Font + 6f, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);

        var b = view.buildings;
        var row = Row(panel, ref y);
        b.spawnByClickToggle = Switch(Cell(row, 0f, 0.3f), "Slot spawn");
        var spawnPanel = Cell(row, 0.3f, 1f);
        b.spawnPanel = spawnPanel.gameObject;
        b.slotIndexInputField = Field(Cell(spawnPanel, 0f, 0.25f), "0");
        b.spawnButton = Btn(Cell(spawnPanel, 0.27f, 0.62f), "Spawn unit");
        b.spawnOnlyOneToggle = Switch(Cell(spawnPanel, 0.64f, 1f), "Only one");

        row = Row(panel, ref y);
        b.drawNewCardButton = Btn(Cell(row, 0f, 0.3f), "Draw cards");
        b.buildingDropdown = Drop(Cell(row, 0.32f, 0.7f));
        b.spawnBuildingButton = Btn(Cell(row, 0.72f, 1f), "Spawn hero");

        row = Row(panel, ref y);
        b.cardsDropdown = Drop(Cell(row, 0f, 0.7f));
        b.addCardButton = Btn(Cell(row, 0.72f, 1f), "Apply card");

        var u = view.units;
        row = Row(panel, ref y);
        Label(Cell(row, 0f, 0.16f), "Units", Font, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        u.showTargetToggle = Switch(Cell(row, 0.16f, 0.38f), "Target");
        u.showAttackRangeToggle = Switch(Cell(row, 0.38f, 0.6f), "Range");
        u.showAoeRangeToggle = Switch(Cell(row, 0.6f, 0.8f), "Splash");
        u.destroyAllButton = Btn(Cell(row, 0.8f, 1f), "Kill all", ButtonStyle.Danger);

        var e = view.enemies;
        row = Row(panel, ref y);
        e.spawnByClickToggle = Switch(Cell(row, 0f, 0.3f), "Tap spawn");
        var enemyPanel = Cell(row, 0.3f, 1f);
        e.spawnPanel = enemyPanel.gameObject;
        e.enemiesDropdown = Drop(Cell(enemyPanel, 0f, 0.6f));
        e.spawnButton = Btn(Cell(enemyPanel, 0.62f, 1f), "Spawn enemy");

        row = Row(panel, ref y);
        Label(Cell(row, 0f, 0.16f), "Enemies", Font, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        e.showTargetToggle = Switch(Cell(row, 0.16f, 0.38f), "Target");
        e.showAttackRangeToggle = Switch(Cell(row, 0.38f, 0.6f), "Range");
        e.showAoeRangeToggle = Switch(Cell(row, 0.6f, 0.8f), "Splash");
        e.destroyAllButton = Btn(Cell(row, 0.8f, 1f), "Kill all", ButtonStyle.Danger);

        var c = view.common;
        row = Row(panel, ref y);
        c.toggleUnitInfoPanelButton = Btn(Cell(row, 0f, 0.34f), "Unit info");
        c.showAddCardViewToggle = Switch(Cell(row, 0.36f, 0.74f), "Add card view");
        c.closeButton = Btn(Cell(row, 0.76f, 1f), "Close");

        UnitInfo(root, view, templates, 70f + 8 * (RowHeight + Gap) + 90f + 16f);
        return go;
    }

    private static void UnitInfo(RectTransform root, TestView view, TemplateRegistry templates, float top)
    {
        var info = view.unitInfo;
        var panel = Node("Unit Info", root);
        panel.anchorMin = new Vector2(0f, 1f);
        panel.anchorMax = new Vector2(0.62f, 1f);
        panel.pivot = new Vector2(0f, 1f);
        panel.offsetMin = new Vector2(16f, -top - 900f);
        panel.offsetMax = new Vector2(0f, -top);
        Image(panel, UiTheme.Panel.WithAlpha(0.9f), UiTheme.RadiusBadge, raycast: true);
        info.unitInfoPanel = panel.gameObject;
        var container = Stretch(Node("Container", panel), 20, 20, 16, 16);
        var list = container.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 6f;
        list.childControlWidth = true;
        list.childControlHeight = false;
        list.childForceExpandHeight = false;
        info.unitInfoContainer = container;
        var name = Node("Name", container);
        name.sizeDelta = new Vector2(0f, 56f);
        info.unitNameText = Label(name, TestView.NoUnitText, Font + 2f, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        info.unitStatsContainer = Section(container, "Stats");
        info.unitDebuffsContainer = Section(container, "Debuffs");
        info.unitAbilitiesContainer = Section(container, "Abilities");
        var rowTemplate = templates.Get(RowTemplatePath);
        info.statTemplate = info.debuffTemplate = info.abilityTemplate = rowTemplate;
    }

    private static RectTransform Section(RectTransform parent, string title)
    {
        var heading = Node(title + " Title", parent);
        heading.sizeDelta = new Vector2(0f, 44f);
        Label(heading, title, Font - 2f, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var section = Node(title, parent);
        var group = section.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 2f;
        group.childControlWidth = true;
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        section.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return section;
    }

    private static GameObject StatRow()
    {
        var rt = Node("Stat Row", null);
        rt.sizeDelta = new Vector2(600f, 40f);
        var element = rt.gameObject.AddComponent<TestStatElement>();
        var nameRect = Node("Name", rt);
        nameRect.anchorMin = Vector2.Zero;
        nameRect.anchorMax = new Vector2(0.5f, 1f);
        nameRect.offsetMin = nameRect.offsetMax = Vector2.Zero;
        element.statNameText = Label(nameRect, "", Font - 4f, UiTheme.Text, TextAnchor.MiddleLeft);
        var valueRect = Node("Value", rt);
        valueRect.anchorMin = new Vector2(0.5f, 0f);
        valueRect.anchorMax = Vector2.One;
        valueRect.offsetMin = valueRect.offsetMax = Vector2.Zero;
        element.statValueText = Label(valueRect, "", Font - 4f, UiTheme.GoldLight, TextAnchor.MiddleRight);
        element.statValueText.richText = true;
        return rt.gameObject;
    }

    // ---------- controls ----------

    private static RectTransform Row(RectTransform panel, ref float y)
    {
        var rt = TopBand(Node("Row", panel), y, RowHeight, Side);
        y += RowHeight + Gap;
        return rt;
    }

    /// <summary>The part of a row from <paramref name="from"/> to <paramref name="to"/> of its width.</summary>
    private static RectTransform Cell(RectTransform row, float from, float to)
    {
        var rt = Node("Cell", row);
        rt.anchorMin = new Vector2(from, 0f);
        rt.anchorMax = new Vector2(to, 1f);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    private static Button Btn(RectTransform rt, string caption, ButtonStyle style = ButtonStyle.Secondary)
    {
        var button = Button(rt, caption, style, out var label);
        label.fontSize = Font;
        return button;
    }

    private static Toggle Switch(RectTransform rt, string caption)
    {
        var box = Place(Node("Box", rt), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var back = Image(box, UiTheme.PanelInset, UiTheme.RadiusBadge, raycast: true);
        var check = Stretch(Node("Check", box), 12, 12, 12, 12);
        var mark = Image(check, UiTheme.Gold, UiTheme.RadiusBadge * 0.6f);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = mark;
        Label(Stretch(Node("Label", rt), 72, 0, 0, 0), caption, Font, UiTheme.Text, TextAnchor.MiddleLeft);
        return toggle;
    }

    private static InputField Field(RectTransform rt, string text)
    {
        Image(rt, UiTheme.PanelInset, UiTheme.RadiusBadge, raycast: true);
        var label = Label(Stretch(Node("Text", rt), 16, 16, 0, 0), "", Font, UiTheme.Text, TextAnchor.MiddleCenter);
        var input = rt.gameObject.AddComponent<InputField>();
        input.textComponent = label;
        input.characterLimit = 3;
        input.SetTextWithoutNotify(text);
        return input;
    }

    private static Dropdown Drop(RectTransform rt)
    {
        var back = Image(rt, UiTheme.PanelInset, UiTheme.RadiusBadge, raycast: true);
        var caption = Label(Stretch(Node("Caption", rt), 18, 50, 0, 0), "", Font, UiTheme.GoldLight, TextAnchor.MiddleLeft);
        Label(Place(Node("Arrow", rt), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(36f, 50f)), "↓", Font, UiTheme.Gold);
        var dropDown = rt.gameObject.AddComponent<Dropdown>();
        dropDown.targetGraphic = back;
        dropDown.captionText = caption;
        dropDown.listColor = UiTheme.PanelInset;
        dropDown.itemColor = UiTheme.PanelRaised;
        dropDown.selectedItemColor = UiTheme.GoldDark;
        dropDown.itemTextColor = UiTheme.Text;
        return dropDown;
    }
}
#endif
