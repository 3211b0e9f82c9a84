using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;
using Vantrel.Audio;
using VantrelUI;

namespace Vantrel.UI;

/// <summary>
/// The debriefing's screen: the result, the wave reached, the reward lines (currencies and promo scores in one
/// list, hero experience in another), up to five damage rows appearing one after another, the screen's own
/// currency counters, and the continue and doubled-reward buttons. Its waits run on real time.
/// </summary>
public sealed class DebriefingView : UIView
{
    public const string WinTitle = "Completed";
    public const string LoseTitle = "Failed";
    public const string ExitTitle = "Exit";
    public const int MaxDamageRows = 5;
    public const string PromoScoreSprite = "sorvane";
    /// <summary>A damage row's amount: {0} the damage's short form.</summary>
    public const string DamageLineTerm = "Debriefing/DamageLine";

    public event Action? EventContinue;
    public event Action? EventGet2;

    public Button? continueButton;
    public float continueButtonShowDelay = 2.5f;
    public Button? get2Button;
    public UIButton? get2UiButton;
    public Text? titleText;
    public RectTransform? rewardsContainer;
    public Prefab? rewardElementPrefab;
    public RectTransform? currencyRewardsContainer;
    public Prefab? currencyRewardElementPrefab;
    public CurrencyBar? currencyBar;
    public float currencSpawnDelay = 0.2f;
    public RectTransform? levelStatsContainer;
    public Prefab? levelStatElementPrefab;
    /// <summary>The localization term of the waves line; its text takes the wave as {0}.</summary>
    public string wavesReachedTerm = "Debriefing/WavesReached";
    public Text? wavesText;
    public float spawnDelay = 0.4f;
    public float spawnDelayMod = 0.5f;
    public string spawnStatSoundName = "card";
    /// <summary>Where the promo-score icon comes from; the registered library when not set.</summary>
    public SpriteLibrary? spriteLibrary;

    [Inject] private SoundManager _soundManager = null!;
    private readonly List<RewardElement> _currencyRewardElements = new();
    private readonly List<PendingRow> _pendingRows = new();
    private readonly List<PendingRow> _flushing = new();
    private Routine? _continueRoutine;

    public IReadOnlyList<RewardElement> currencyRewardElements => _currencyRewardElements;

    protected override void Awake()
    {
        base.Awake();
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DropRows();
    }

    public void Show(bool instant)
    {
        RemoveButtons();
        continueButton?.onClick.AddListener(ContinueClick);
        get2Button?.onClick.AddListener(Get2Click);
        ShowView(instant);
        ShowContinueButton(false);
        if (_continueRoutine is { IsRunning: true }) _continueRoutine.Stop();
        _continueRoutine = this.StartRoutine(ShowContinueLater());
    }

    public void Hide(bool instant)
    {
        CancelRows();
        RemoveButtons();
        if (_continueRoutine is { IsRunning: true }) _continueRoutine.Stop();
        _continueRoutine = null;
        HideView(instant);
    }

    private IEnumerator ShowContinueLater()
    {
        yield return new WaitForSecondsRealtime(continueButtonShowDelay);
        ShowContinueButton(true);
        _continueRoutine = null;
    }

    public void ShowContinueButton(bool value) => continueButton?.gameObject.SetActive(value);

    public void EnableButtons(bool value)
    {
        if (continueButton is not null) continueButton.interactable = value;
        if (get2Button is not null) get2Button.interactable = value;
    }

    /// <summary>Fills the screen: title, waves line, reward lines and the damage rows, which appear one after another.</summary>
    public void UpdateView(BattleCompleteState state, string waves, IReadOnlyList<LevelRewardRolled> rewards, IReadOnlyList<KeyValuePair<string, int>> damage)
    {
        if (wavesText is not null) wavesText.text = waves;
        if (rewardsContainer is not null) rewardsContainer.DestroyChildren();
        if (currencyRewardsContainer is not null) currencyRewardsContainer.DestroyChildren();
        if (levelStatsContainer is not null) levelStatsContainer.DestroyChildren();
        _currencyRewardElements.Clear();
        _rewardLines.Clear();

        string? title = state switch
        {
            BattleCompleteState.None => null,
            BattleCompleteState.Win => WinTitle,
            BattleCompleteState.Lose => LoseTitle,
            BattleCompleteState.Exit => ExitTitle,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, "not a battle result"),
        };
        if (title is not null && titleText is not null) LocalizedText.Show(titleText, "Debriefing/" + title);

        foreach (var reward in rewards)
        {
            switch (reward.levelRewardType)
            {
                case LevelRewardType.PromoScore:
                    AddCurrencyLine(Sprites.GetSprite(PromoScoreSprite), reward.count, reward.currency);
                    break;
                case LevelRewardType.Currency:
                    AddCurrencyLine(GameWallet.GetCurrencyIcon(reward.currency) ?? LibraryIcon(reward.currency), reward.count, reward.currency);
                    break;
                default:
                    foreach (var (hero, points) in reward.heroExp) AddLine(rewardsContainer, rewardElementPrefab, hero.icon, points, CurrencyNameEnum.None);
                    break;
            }
        }

        FitRow(currencyRewardsContainer);
        FitRow(rewardsContainer);
        DropRows();
        int counter = MaxDamageRows - 1;
        int k = 0;
        foreach (var (unitId, amount) in damage)
        {
            if (counter < 0) break;
            counter--;
            float delay = spawnDelay * MathF.Pow(1f + spawnDelayMod, k++);
            AddDamageRow(unitId, amount, delay);
        }
    }

    /// <summary>The world position of the icon of the first line of that currency, where its coins spring from.</summary>
    /// <exception cref="NullReferenceException">No line shows that currency.</exception>
    public Vector3 GetCurrencyPosition(CurrencyNameEnum currency)
    {
        foreach (var line in _currencyRewardElements)
            if (line.currencyName == currency)
                return (line.rewardImage is not null ? line.rewardImage.transform : line.transform).position;
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Can't find position for {0}", currency));
    }

    /// <summary>The title of the unit kind with that id; the id itself when the catalogue has no such kind.</summary>
    private static string UnitTitle(string unitId)
    {
        if (Settings.Get<CharacterLibrary>() is { } library)
            foreach (var c in library.characters)
                if (c is not null && c.characterId == unitId && !string.IsNullOrEmpty(c.title)) return c.title;
        return unitId;
    }

    private SpriteLibrary Sprites => spriteLibrary ??= Settings.Require<SpriteLibrary>();

    /// <summary>The sprite library's picture of a currency, for a wallet that holds no icon of its own.</summary>
    private Sprite? LibraryIcon(CurrencyNameEnum currency) => currency switch
    {
        CurrencyNameEnum.Money => Sprites.GetSprite("gold"),
        CurrencyNameEnum.Gems => Sprites.GetSprite("gem"),
        _ => null,
    };

    private void AddCurrencyLine(Sprite? icon, int count, CurrencyNameEnum currency)
    {
        var line = AddLine(currencyRewardsContainer, currencyRewardElementPrefab, icon, count, currency);
        if (line is not null) _currencyRewardElements.Add(line);
    }

    /// <summary>
    /// Shrinks a reward row evenly, lines and gaps alike, when its lines are wider than the row (a hero line per
    /// hero that gained experience), so every line stays inside the panel and none overlaps another.
    /// </summary>
    private void FitRow(RectTransform? row)
    {
        if (row is null) return;
        if (!_rowSizes.TryGetValue(row, out var size)) _rowSizes[row] = size = row.sizeDelta;
        row.sizeDelta = size;
        row.localScale = Vector3.One;
        float spacing = row.gameObject.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0f;
        float width = 0f, height = 0f;
        int count = 0;
        // the lines of this fill: the old ones are on their way out
        foreach (var (element, _, _) in _rewardLines)
        {
            if (element.transform.parent != row || element.transform is not RectTransform line) continue;
            width += line.rect.width;
            height = MathF.Max(height, line.rect.height);
            count++;
        }
        width += spacing * Math.Max(0, count - 1);
        var room = row.rect;
        float scale = MathF.Min(1f, MathF.Min(width > 0f ? room.width / width : 1f, height > 0f ? room.height / height : 1f));
        if (scale >= 1f) return;
        // the row is laid out as wide as its lines need and drawn shrunk back into its place
        row.sizeDelta = new Vector2(size.X + room.width * (1f / scale - 1f), size.Y);
        row.localScale = new Vector3(scale, scale, 1f);
    }

    private readonly Dictionary<RectTransform, Vector2> _rowSizes = new();

    private RewardElement? AddLine(RectTransform? container, Prefab? prefab, Sprite? icon, int count, CurrencyNameEnum currency)
    {
        if (container is null || prefab is null) return null;
        var line = prefab.Instantiate<RewardElement>(container);
        line.SetData(icon, count, currency);
        _rewardLines.Add((line, icon, count));
        return line;
    }

    private readonly List<(RewardElement line, Sprite? icon, int count)> _rewardLines = new();

    /// <summary>Every reward line shows its amount times <paramref name="multiplier"/>: what the player is about to get.</summary>
    public void ShowRewardsMultiplied(int multiplier)
    {
        foreach (var (line, icon, count) in _rewardLines)
            if (line.IsAlive()) line.SetData(icon, count * multiplier, line.currencyName);
    }

    private sealed class PendingRow
    {
        public string unitId = "";
        public int amount;
        public Routine? wait;
    }

    private void AddDamageRow(string unitId, int amount, float delay)
    {
        var row = new PendingRow { unitId = unitId, amount = amount };
        _pendingRows.Add(row);
        row.wait = this.StartRoutine(DamageRowRoutine(row, delay));
    }

    private IEnumerator DamageRowRoutine(PendingRow row, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _pendingRows.Remove(row);
        if (!string.IsNullOrEmpty(spawnStatSoundName) && _soundManager.IsAlive()) _soundManager.PlayAudioClip(spawnStatSoundName, 1f, false);
        SpawnRow(row);
    }

    private void SpawnRow(PendingRow row)
    {
        if (!this.IsAlive() || levelStatsContainer is null || levelStatElementPrefab is null) return;
        var element = levelStatElementPrefab.Instantiate<LevelStatElement>(levelStatsContainer);
        string damage = row.amount.Round();
        element.SetData(row.unitId, damage + " dmg");
        // the player knows a unit kind by its name, in the current language
        if (element.unitNameText is not null) LocalizedText.ShowContent(element.unitNameText, UnitTitle(row.unitId));
        if (element.damageText is not null) LocalizedText.Show(element.damageText, DamageLineTerm, damage);
    }

    /// <summary>The rows of an earlier fill that are still waiting never appear.</summary>
    private void DropRows()
    {
        foreach (var row in _pendingRows)
            if (row.wait is { IsRunning: true }) row.wait.Stop();
        _pendingRows.Clear();
    }

    /// <summary>The rows still waiting appear at once, without their sound: the screen is closing.</summary>
    private void CancelRows()
    {
        if (_pendingRows.Count == 0) return;
        _flushing.Clear();
        _flushing.AddRange(_pendingRows);
        _pendingRows.Clear();
        foreach (var row in _flushing)
        {
            if (row.wait is { IsRunning: true }) row.wait.Stop();
            SpawnRow(row);
        }
        _flushing.Clear();
    }

    private void RemoveButtons()
    {
        continueButton?.onClick.RemoveListener(ContinueClick);
        get2Button?.onClick.RemoveListener(Get2Click);
    }

    private void ContinueClick() => EventContinue?.Invoke();

    private void Get2Click() => EventGet2?.Invoke();
}
