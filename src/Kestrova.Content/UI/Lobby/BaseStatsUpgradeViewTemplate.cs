/*
 * Builds the base-upgrade page as an object tree and wires it to its components, without reading
 * any player data. Build takes the page frame from LobbyKit.TabPage, adds a hint and a vertical
 * list, then calls Row once per entry of Rows and hands the resulting elements to the view in that
 * same order. Level, name, value and price labels start empty and the icon has no sprite, so they
 * stay blank until the row's component is filled at run time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The base-upgrade tab: a row per base upgrade (walls, energy, armory) with its level, stat, price and button.</summary>
public static class BaseStatsUpgradeViewTemplate
{
    /// <summary>The rows, top down; each stands for the upgrade asset that lists the parameter.</summary>
    public static readonly BaseUpgradeParamName[] Rows = [BaseUpgradeParamName.BaseHealth, BaseUpgradeParamName.MaxEnergy, BaseUpgradeParamName.UnitDamage];

    public static GameObject Build()
    {
        // The title band carries no buttons on this page, so the title gets the full width instead
        // of the default inset of 150.
        var root = TabPage<BaseStatsUpgradeView>(BaseStatsUpgradeController.ViewName, "BaseUpgrade/Title", out var view, out var panel, out _, titleInset: 0f);
        Caption(TopBand(Node("Hint", panel), 175f, 60f, 60f), "BaseUpgrade/Hint", UiTheme.FontSmall, UiTheme.TextMuted);

        var list = Stretch(Node("Rows", panel), 40, 40, 260, 40);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 30f;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Rows keep the 250 units set in Row instead of sharing out spare height: three rows with
        // two gaps of 30 take 810.
        layout.childForceExpandHeight = false;

        var currency = CurrencySprites();
        var rows = new UpgradeStatElement[Rows.Length];
        for (int i = 0; i < Rows.Length; i++) rows[i] = Row(list, Rows[i], currency);
        view.upgradeElements = rows;
        return root;
    }

    private static UpgradeStatElement Row(RectTransform list, BaseUpgradeParamName param, SpriteSet currency)
    {
        var rt = Node(param.ToString(), list);
        Size(rt, 250f);
        Image(rt, UiTheme.Panel, UiTheme.RadiusPanel);
        var frame = Place(Node("Icon Frame", rt), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(190f, 190f));
        Image(frame, UiTheme.PanelInset, UiTheme.RadiusButton);
        var icon = Icon(Stretch(Node("Icon", frame), 22, 22, 22, 22), null);
        // The frame ends 30 above the row's lower edge, so a pill hanging 24 below the frame still
        // stays 6 inside the row.
        var pill = Place(Node("Level", frame), new Vector2(0.5f, 0f), new Vector2(0f, -24f), new Vector2(170f, 56f));
        Image(pill, UiTheme.Gold, 28f);
        var level = Label(Stretch(Node("Text", pill)), "", UiTheme.FontSmall, UiTheme.TextOnGold, TextAnchor.MiddleCenter, bold: true);
        // The texts span 250 to 690 and the button takes the last 308 units, so a row needs a
        // width of 998 to keep them apart.
        var name = Label(Place(Node("Name", rt), new Vector2(0f, 1f), new Vector2(250f, -34f), new Vector2(440f, 70f)), "", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var value = Label(Place(Node("Value", rt), new Vector2(0f, 0f), new Vector2(250f, 40f), new Vector2(440f, 80f)), "", UiTheme.FontTitle, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);

        var buy = Place(Node("Upgrade", rt), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(280f, 150f));
        var button = Button(buy, "", ButtonStyle.Primary, out var price);
        // The set must be in place for inline sprites in the price: index 0 is Money, 1 is Gems.
        price.spriteSet = currency;
        price.fontSize = UiTheme.FontHeading;

        var row = rt.gameObject.AddComponent<UpgradeStatElement>();
        row.upgradeParamName = param;
        row.upgradeButton = button;
        row.statIconImage = icon;
        row.levelText = level;
        row.statNameText = name;
        row.statValueText = value;
        row.priceText = price;
        return row;
    }
}
