#if DEBUG
using System.Globalization;
using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// The debug test panel: switches and buttons that ask the battle for units, heroes, cards and enemies through
/// events, and a live view of one unit's stats, debuffs and abilities. It only reports requests.
/// </summary>
public sealed class TestView : UIView
{
    public const string NoUnitText = "Click on a unit to view info";

    [Serializable]
    public sealed class BuildingsControls
    {
        public Toggle? spawnByClickToggle;
        public GameObject? spawnPanel;
        public InputField? slotIndexInputField;
        public Button? spawnButton;
        public Toggle? spawnOnlyOneToggle;
        public Button? drawNewCardButton;
        public Dropdown? buildingDropdown;
        public Button? spawnBuildingButton;
        public Dropdown? cardsDropdown;
        public Button? addCardButton;
    }

    [Serializable]
    public sealed class UnitsControls
    {
        public Button? destroyAllButton;
        public Toggle? showTargetToggle;
        public Toggle? showAttackRangeToggle;
        public Toggle? showAoeRangeToggle;
    }

    [Serializable]
    public sealed class EnemiesControls
    {
        public Toggle? spawnByClickToggle;
        public GameObject? spawnPanel;
        public Dropdown? enemiesDropdown;
        public Button? spawnButton;
        public Button? destroyAllButton;
        public Toggle? showTargetToggle;
        public Toggle? showAttackRangeToggle;
        public Toggle? showAoeRangeToggle;
    }

    [Serializable]
    public sealed class CommonControls
    {
        public Button? toggleUnitInfoPanelButton;
        public Toggle? showAddCardViewToggle;
        public Button? closeButton;
    }

    [Serializable]
    public sealed class UnitInfo
    {
        public GameObject? unitInfoPanel;
        public Text? unitNameText;
        public RectTransform? unitInfoContainer;
        public RectTransform? unitStatsContainer;
        public Prefab? statTemplate;
        public RectTransform? unitDebuffsContainer;
        public Prefab? debuffTemplate;
        public RectTransform? unitAbilitiesContainer;
        public Prefab? abilityTemplate;
    }

    public event Action<int>? EventSpawnPlayerUnit;
    public event Action? EventDrawNewCards;
    public event Action<int>? EventSpawnBuilding;
    public event Action<string>? EventAddCard;
    public event Action? EventDestroyAllPlayerUnit;
    public event Action<CharacterData>? EventSpawnEnemyUnit;
    public event Action? EventDestroyAllEnemyUnit;
    public event Action? EventClose;

    public TestData? defaultTestData;
    public BuildingsControls buildings = new();
    public UnitsControls units = new();
    public EnemiesControls enemies = new();
    public CommonControls common = new();
    public UnitInfo unitInfo = new();

    private TestData? _copy;
    private CharacterMaster? _unit;
    private readonly List<TestStatElement> _statElements = new();
    private readonly List<TestStatElement> _debuffsElements = new();
    private readonly List<TestStatElement> _abilityElements = new();
    private BuildingLibrary? _buildingLibrary;
    private CardLibrary? _cardLibrary;
    private CardCollectionData.CardPack? _cardPack;
    private bool _subscribed;

    /// <summary>The panel's own copy of <see cref="defaultTestData"/>, made on first use; the asset itself is never changed.</summary>
    public TestData testData => _copy ??= defaultTestData?.Copy() ?? new TestData();

    private TestData _testData => testData;
    public CharacterMaster? unit => _unit;
    public CardCollectionData.CardPack? cardPack => _cardPack;
    public IReadOnlyList<TestStatElement> statElements => _statElements;
    public IReadOnlyList<TestStatElement> debuffsElements => _debuffsElements;
    public IReadOnlyList<TestStatElement> abilityElements => _abilityElements;

    public void Show(bool instant)
    {
        Subscribe();
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        Unsubscribe();
        HideView(instant);
    }

    public void SetUnit(CharacterMaster unitMaster)
    {
        if (unitMaster.model.data is null) return;
        _unit = unitMaster;
        if (unitInfo.unitNameText is not null) unitInfo.unitNameText.text = unitMaster.model.data.characterId;
    }

    public void UpdateView()
    {
        _buildingLibrary ??= Settings.Get<BuildingLibrary>();
        _cardLibrary ??= Settings.Get<CardLibrary>();
        var b = buildings;
        b.spawnByClickToggle?.SetIsOnWithoutNotify(_testData.buildings.spawnByClick);
        b.spawnPanel?.SetActive(_testData.buildings.spawnByClick);
        b.spawnOnlyOneToggle?.SetIsOnWithoutNotify(_testData.buildings.spawnOnlyOne);
        if (b.buildingDropdown is { } heroes)
        {
            heroes.options.Clear();
            foreach (var hero in _buildingLibrary?.buildings ?? []) heroes.options.Add(new Dropdown.OptionData(hero.title));
            heroes.SetValueWithoutNotify(0);
            ChooseHero(0);
        }
        units.showTargetToggle?.SetIsOnWithoutNotify(_testData.units.showTarget);
        units.showAttackRangeToggle?.SetIsOnWithoutNotify(_testData.units.showAttackRange);
        units.showAoeRangeToggle?.SetIsOnWithoutNotify(_testData.units.showAoeRange);
        enemies.spawnByClickToggle?.SetIsOnWithoutNotify(_testData.enemies.spawnByClick);
        enemies.spawnPanel?.SetActive(true);
        enemies.showTargetToggle?.SetIsOnWithoutNotify(_testData.enemies.showTarget);
        enemies.showAttackRangeToggle?.SetIsOnWithoutNotify(_testData.enemies.showAttackRange);
        enemies.showAoeRangeToggle?.SetIsOnWithoutNotify(_testData.enemies.showAoeRange);
        if (enemies.enemiesDropdown is { } list)
        {
            list.options.Clear();
            foreach (var e in _testData.enemiesListForSpawn) list.options.Add(new Dropdown.OptionData(e.characterId));
            list.SetValueWithoutNotify(0);
        }
        common.showAddCardViewToggle?.SetIsOnWithoutNotify(_testData.common.showAddCardView);
        unitInfo.unitInfoPanel?.SetActive(_testData.showUnitStatsPanel);
        if (_testData.showUnitStatsPanel) ClearInfo(true);
    }

    /// <summary>The hero at <paramref name="index"/> of the catalogue: its card pack fills the card list.</summary>
    public void ChooseHero(int index)
    {
        var heroes = _buildingLibrary?.buildings ?? [];
        _cardPack = null;
        if (index >= 0 && index < heroes.Length)
        {
            var hero = heroes[index];
            foreach (var pack in _cardLibrary?.cardCollection?.cardPacks ?? [])
                if (pack.buildingCard?.buildingData?.id == hero.id) { _cardPack = pack; break; }
            if (_cardPack is null) Debug.LogError("Building with id " + hero.id + " not found.");
        }
        if (buildings.cardsDropdown is { } cards)
        {
            cards.options.Clear();
            foreach (var card in _cardPack?.cards ?? []) cards.options.Add(new Dropdown.OptionData(card.title));
            cards.SetValueWithoutNotify(0);
        }
        if (buildings.addCardButton is not null) buildings.addCardButton.interactable = _cardPack is not null;
    }

    // ---------- controls ----------

    /// <summary>Spawns at the typed slot when it is a whole number from 0 to 4; anything else asks for nothing.</summary>
    public void SpawnPlayerUnitClick()
    {
        var text = buildings.slotIndexInputField?.text ?? "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot) && slot is >= 0 and <= 4) EventSpawnPlayerUnit?.Invoke(slot);
    }

    public void SpawnBuildingClick() => EventSpawnBuilding?.Invoke(buildings.buildingDropdown?.value ?? 0);

    public void AddCardClick()
    {
        if (_cardPack is not { } pack || buildings.cardsDropdown is not { } list || list.value < 0 || list.value >= pack.cards.Length) return;
        var card = pack.cards[list.value];
        EventAddCard?.Invoke(card.id);
        Debug.Log("Applye card: " + card.title);
    }

    public void SpawnEnemyClick()
    {
        var list = _testData.enemiesListForSpawn;
        int i = enemies.enemiesDropdown?.value ?? 0;
        if (i >= 0 && i < list.Length) EventSpawnEnemyUnit?.Invoke(list[i]);
    }

    public void ToggleUnitInfoPanel()
    {
        if (unitInfo.unitInfoPanel is not { } panel) return;
        panel.SetActive(!panel.activeSelf);
        ClearInfo(true);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        var b = buildings;
        b.spawnByClickToggle?.onValueChanged.AddListener(SpawnByClickChanged);
        b.spawnOnlyOneToggle?.onValueChanged.AddListener(SpawnOnlyOneChanged);
        b.spawnButton?.onClick.AddListener(SpawnPlayerUnitClick);
        b.drawNewCardButton?.onClick.AddListener(DrawNewCardsClick);
        b.buildingDropdown?.onValueChanged.AddListener(ChooseHero);
        b.spawnBuildingButton?.onClick.AddListener(SpawnBuildingClick);
        b.addCardButton?.onClick.AddListener(AddCardClick);
        units.destroyAllButton?.onClick.AddListener(DestroyAllPlayerClick);
        units.showTargetToggle?.onValueChanged.AddListener(UnitsTarget);
        units.showAttackRangeToggle?.onValueChanged.AddListener(UnitsRange);
        units.showAoeRangeToggle?.onValueChanged.AddListener(UnitsAoe);
        enemies.spawnByClickToggle?.onValueChanged.AddListener(EnemySpawnByClick);
        enemies.spawnButton?.onClick.AddListener(SpawnEnemyClick);
        enemies.destroyAllButton?.onClick.AddListener(DestroyAllEnemyClick);
        enemies.showTargetToggle?.onValueChanged.AddListener(EnemiesTarget);
        enemies.showAttackRangeToggle?.onValueChanged.AddListener(EnemiesRange);
        enemies.showAoeRangeToggle?.onValueChanged.AddListener(EnemiesAoe);
        common.toggleUnitInfoPanelButton?.onClick.AddListener(ToggleUnitInfoPanel);
        common.showAddCardViewToggle?.onValueChanged.AddListener(ShowAddCardView);
        common.closeButton?.onClick.AddListener(CloseClick);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var b = buildings;
        b.spawnByClickToggle?.onValueChanged.RemoveListener(SpawnByClickChanged);
        b.spawnOnlyOneToggle?.onValueChanged.RemoveListener(SpawnOnlyOneChanged);
        b.spawnButton?.onClick.RemoveListener(SpawnPlayerUnitClick);
        b.drawNewCardButton?.onClick.RemoveListener(DrawNewCardsClick);
        b.buildingDropdown?.onValueChanged.RemoveListener(ChooseHero);
        b.spawnBuildingButton?.onClick.RemoveListener(SpawnBuildingClick);
        b.addCardButton?.onClick.RemoveListener(AddCardClick);
        units.destroyAllButton?.onClick.RemoveListener(DestroyAllPlayerClick);
        units.showTargetToggle?.onValueChanged.RemoveListener(UnitsTarget);
        units.showAttackRangeToggle?.onValueChanged.RemoveListener(UnitsRange);
        units.showAoeRangeToggle?.onValueChanged.RemoveListener(UnitsAoe);
        enemies.spawnByClickToggle?.onValueChanged.RemoveListener(EnemySpawnByClick);
        enemies.spawnButton?.onClick.RemoveListener(SpawnEnemyClick);
        enemies.destroyAllButton?.onClick.RemoveListener(DestroyAllEnemyClick);
        enemies.showTargetToggle?.onValueChanged.RemoveListener(EnemiesTarget);
        enemies.showAttackRangeToggle?.onValueChanged.RemoveListener(EnemiesRange);
        enemies.showAoeRangeToggle?.onValueChanged.RemoveListener(EnemiesAoe);
        common.toggleUnitInfoPanelButton?.onClick.RemoveListener(ToggleUnitInfoPanel);
        common.showAddCardViewToggle?.onValueChanged.RemoveListener(ShowAddCardView);
        common.closeButton?.onClick.RemoveListener(CloseClick);
    }

    private void SpawnByClickChanged(bool on)
    {
        _testData.buildings.spawnByClick = on;
        buildings.spawnPanel?.SetActive(on);
    }

    private void SpawnOnlyOneChanged(bool on) => _testData.buildings.spawnOnlyOne = on;
    private void DrawNewCardsClick() => EventDrawNewCards?.Invoke();
    private void DestroyAllPlayerClick() => EventDestroyAllPlayerUnit?.Invoke();
    private void DestroyAllEnemyClick() => EventDestroyAllEnemyUnit?.Invoke();
    private void UnitsTarget(bool on) => _testData.units.showTarget = on;
    private void UnitsRange(bool on) => _testData.units.showAttackRange = on;
    private void UnitsAoe(bool on) => _testData.units.showAoeRange = on;
    private void EnemySpawnByClick(bool on) => _testData.enemies.spawnByClick = on;
    private void EnemiesTarget(bool on) => _testData.enemies.showTarget = on;
    private void EnemiesRange(bool on) => _testData.enemies.showAttackRange = on;
    private void EnemiesAoe(bool on) => _testData.enemies.showAoeRange = on;
    private void ShowAddCardView(bool on) => _testData.common.showAddCardView = on;
    private void CloseClick() => EventClose?.Invoke();

    // ---------- the unit info ----------

    protected override void Update()
    {
        base.Update();
        if (unitInfo.unitInfoPanel is not { activeSelf: true }) return;
        if (!_unit.IsAlive() || _unit!.isDead)
        {
            ClearInfo(false);
            return;
        }
        var stats = _unit.stats.stats;
        Rebuild(_statElements, stats.Count, unitInfo.unitStatsContainer, unitInfo.statTemplate);
        for (int i = 0; i < stats.Count; i++)
        {
            var s = stats[i];
            double current = Math.Round(s.currentValue, 3), max = Math.Round(s.value, 3);
            var inv = CultureInfo.InvariantCulture;
            _statElements[i].Prepare(s.statName.ToString(), current == max ? string.Format(inv, "{0}", current) : string.Format(inv, "{0}/{1}", current, max));
        }
        var debuffs = _unit.debuffModel.debuffs;
        Rebuild(_debuffsElements, debuffs.Count, unitInfo.unitDebuffsContainer, unitInfo.debuffTemplate);
        for (int i = 0; i < debuffs.Count; i++) _debuffsElements[i].Prepare(debuffs[i].debuffId, DebuffText(debuffs[i]));
        var abilities = _unit.abilitiesRepository.abilities;
        Rebuild(_abilityElements, abilities.Count, unitInfo.unitAbilitiesContainer, unitInfo.abilityTemplate);
        for (int i = 0; i < abilities.Count; i++) _abilityElements[i].Prepare(abilities[i].abilityId, AbilityText(abilities[i]));
    }

    public static string DebuffText(DebuffState debuff)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = string.Format(inv, "Time: {0}<br>", Math.Round(debuff.time, 3));
        foreach (var v in debuff.values?.values ?? []) text += string.Format(inv, "{0}:{1}<br>", v.valueName, Math.Round(v.value, 3));
        return text;
    }

    public static string AbilityText(AbilityData ability) => ability.abiltyType switch
    {
        AbiltyType.ChangeBuildingStat => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", ability.buildingStatAbility.statName, ability.buildingStatAbility.value),
        AbiltyType.ChangeUnitStat => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", ability.unitStatAbility.statName, ability.unitStatAbility.value),
        AbiltyType.None or AbiltyType.StatusEffect or AbiltyType.StatusEffectMod or AbiltyType.Action or AbiltyType.AbilityValueMod => "",
        _ => throw new ArgumentOutOfRangeException(nameof(ability), ability.abiltyType, "unknown ability kind of " + ability.abilityId),
    };

    private void Rebuild(List<TestStatElement> rows, int count, RectTransform? container, Prefab? template)
    {
        if (rows.Count == count || container is null || template is null) return;
        Clear(rows, container, true);
        for (int i = 0; i < count; i++) rows.Add(template.Instantiate<TestStatElement>(container));
        container.gameObject.SetActive(count > 0);
    }

    public void ClearInfo(bool forced)
    {
        if (unitInfo.unitNameText is not null) unitInfo.unitNameText.text = NoUnitText;
        Clear(_statElements, unitInfo.unitStatsContainer, forced);
        Clear(_debuffsElements, unitInfo.unitDebuffsContainer, forced);
        Clear(_abilityElements, unitInfo.unitAbilitiesContainer, forced);
    }

    private static void Clear(List<TestStatElement> rows, RectTransform? container, bool forced)
    {
        if (container is null) return;
        if (!forced && rows.Count == 0)
        {
            container.gameObject.SetActive(false);
            return;
        }
        rows.Clear();
        for (int i = container.childCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i);
            child.SetParent(null, false);
            Destroy(child.gameObject);
        }
        container.gameObject.SetActive(false);
    }
}
#endif
