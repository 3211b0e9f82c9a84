/*
 * Displays the level its owner picks and passes button clicks on as events, deciding nothing about
 * the selection itself. For a new season ChangeSeason comes first, since it makes the level icons;
 * ChangeLevel then sets their sprites and rebuilds the rewards and the enemy preview. The season's
 * background arrives later through a coroutine, and a counter tells it whether its season is still
 * the latest one. The preview places its units on spawn points that Awake collects, so Awake has
 * to run before ChangeLevel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// The lobby: the shown level with its season row and background, its rewards, the enemy preview, the promo
/// multiplier and the buttons that step through levels, start a battle and open the side windows.
/// </summary>
public sealed class LobbyView : UIView
{
    public const string HeroExperienceSprite = "hero_experience";

    public event Action? EventSettings;
    public event Action? EventPlay;
    public event Action? EventUnitsClick;
    public event Action? EventPromo;
    /// <summary>True from the next-level button, false from the previous-level one.</summary>
    public event Action<bool>? EventNextLevel;

    public Button? settingsButton;
    public Button? playButton;
    public Button? prevLevelButton;
    public Button? nextLevelButton;
    public Button? unitsButton;
    public Button? promoButton;
    public ButtonShaker? playButtonShaker;
    public Text? levelText;
    /// <summary>The term of the level caption, with {0} for the level's number in its season.</summary>
    public string levelTextTerm = "Lobby/Level";
    public Prefab? rewardTemplate;
    public RectTransform? rewardsContainer;
    public SeasonProgressElement? seasonProgressElement;
    public RectTransform? spawnPointsContainer;
    public RectTransform? unitsContainer;
    public int unitCountMod = 3;
    public Transform? backgroundContainer;
    public TweenSettings backgroundFadeTween = new(0.4f, Vector3.Zero, Engine.Tweening.Ease.OutQuad);
    public GameNotificationUi? gameNotificationUi;
    public Text? promoScoreMultiplierText;
    public string promoScoreMultiplierTerm = "Lobby/PromoMultiplier";

    private SpriteLibrary? _spriteLibrary;
    /// <summary>
    /// Kept in spawn order, larger units first; the drawing order lives only in the sibling
    /// indices.
    /// </summary>
    private readonly List<RectTransform> _spawnedUnits = new();
    private CanvasGroup? _seasonBackground;
    private readonly List<RectTransform> _spawnPoints = new();
    /// <summary>
    /// Next free spawn point. It also advances when a unit finds no place, so each warning names a
    /// different index.
    /// </summary>
    private int _spawnPointIndex;
    private GameNotificationUi[] _notifications = [];
    /// <summary>
    /// Number of the latest season change; a background made for a lower number is out of date.
    /// </summary>
    private int _seasonChange;

    public IReadOnlyList<RectTransform> spawnedUnits => _spawnedUnits;
    public CanvasGroup? seasonBackground => _seasonBackground;

    public SpriteLibrary? spriteLibrary
    {
        get => _spriteLibrary;
        set => _spriteLibrary = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // The search returns the container's own RectTransform too, which is no spawn point. The
        // order found here is the order in which units take their places.
        if (spawnPointsContainer is not null)
            foreach (var rt in spawnPointsContainer.GetComponentsInChildren<RectTransform>())
                if (rt != spawnPointsContainer) _spawnPoints.Add(rt);
        // Passing true includes inactive objects, so hidden notifications are updated too. The
        // array is filled once; one added later is not reached by UpdateNotificationsStates.
        _notifications = GetComponentsInChildren<GameNotificationUi>(true);
        // A background already placed under the container counts as the current one, so the first
        // season change fades it out.
        _seasonBackground = backgroundContainer?.GetComponentInChildren<CanvasGroup>();
    }

    public void Show(bool instant)
    {
        _spriteLibrary ??= Settings.Get<SpriteLibrary>();
        // Clears handlers left by an earlier Show without Hide; otherwise one click on an arrow
        // would step two levels.
        RemoveListeners();
        AddListeners();
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        RemoveListeners();
        HideView(instant);
    }

    private void AddListeners()
    {
        settingsButton?.onClick.AddListener(SettingsClick);
        playButton?.onClick.AddListener(PlayClick);
        prevLevelButton?.onClick.AddListener(PrevClick);
        nextLevelButton?.onClick.AddListener(NextClick);
        unitsButton?.onClick.AddListener(UnitsClick);
        promoButton?.onClick.AddListener(PromoClick);
    }

    private void RemoveListeners()
    {
        settingsButton?.onClick.RemoveListener(SettingsClick);
        playButton?.onClick.RemoveListener(PlayClick);
        prevLevelButton?.onClick.RemoveListener(PrevClick);
        nextLevelButton?.onClick.RemoveListener(NextClick);
        unitsButton?.onClick.RemoveListener(UnitsClick);
        promoButton?.onClick.RemoveListener(PromoClick);
    }

    private void SettingsClick() => EventSettings?.Invoke();
    private void PlayClick() => EventPlay?.Invoke();
    private void PrevClick() => EventNextLevel?.Invoke(false);
    private void NextClick() => EventNextLevel?.Invoke(true);
    private void UnitsClick() => EventUnitsClick?.Invoke();
    private void PromoClick() => EventPromo?.Invoke();

    public void ShakePlayButton() => playButtonShaker?.Shake();

    public void ShowArrows(bool previous, bool next)
    {
        prevLevelButton?.gameObject.SetActive(previous);
        nextLevelButton?.gameObject.SetActive(next);
    }

    /// <summary>
    /// Rebuilds the season row at once, then puts the season's background behind everything once it is made
    /// and fades the old one out; a newer change that starts meanwhile wins and the older background is dropped.
    /// </summary>
    public void ChangeSeason(AssetReference? backgroundReference, string seasonName, int levelsCount, Action? callback)
    {
        // Counted before the reference is checked, so a season without a background also cancels
        // one still being made for an earlier season. The background on screen then stays.
        int change = ++_seasonChange;
        seasonProgressElement?.InitSeason(seasonName, levelsCount);
        if (backgroundReference is null || !backgroundReference.RuntimeKeyIsValid() || backgroundContainer is null)
        {
            Debug.LogWarning($"LobbyView: season {seasonName} has no lobby background");
            callback?.Invoke();
            return;
        }
        this.StartRoutine(SeasonBackground(backgroundReference.address, seasonName, change, callback));
    }

    private IEnumerator SeasonBackground(string address, string seasonName, int change, Action? callback)
    {
        var making = AssetAddresses.InstantiateAsync(address, backgroundContainer);
        // A failed task is completed as well, so this wait ends either way and the next check
        // tells the two apart.
        yield return new WaitUntil(() => making.IsCompleted);
        if (!making.IsCompletedSuccessfully)
        {
            Debug.LogError($"LobbyView: the lobby background {address} of {seasonName} cannot be made: {making.Exception?.GetBaseException().Message}");
            callback?.Invoke();
            yield break;
        }
        var background = making.Result;
        // If change 1 is still loading when change 2 starts, _seasonChange is 2 and the result of
        // 1 is destroyed here, without its callback being invoked.
        if (change != _seasonChange)
        {
            EngineObject.Destroy(background);
            yield break;
        }

        background.transform.localPosition = Vector3.Zero;
        // The first sibling is drawn first, so the new background lies behind the old one and
        // shows through as that fades.
        background.transform.SetAsFirstSibling();
        if (_seasonBackground.IsAlive())
        {
            // The fade ends after _seasonBackground has been given the new group. The local keeps
            // the completion handler on the old one; reading the field there would destroy the new
            // background.
            var old = _seasonBackground!;
            old.DoFade(0f, backgroundFadeTween).OnComplete(() => EngineObject.Destroy(old.gameObject));
        }
        _seasonBackground = background.GetComponentInChildren<CanvasGroup>();
        callback?.Invoke();
    }

    public void ChangeLevel(int levelIndex, int lastLevel, LevelData levelData, string multiplier)
    {
        // levelIndex counts from 0 within the season, so index 0 reads as level 1.
        if (levelText is not null) LocalizedText.Show(levelText, levelTextTerm, levelIndex + 1);
        seasonProgressElement?.SetCurrentLevel(levelIndex, lastLevel);
        if (promoScoreMultiplierText is not null) LocalizedText.Show(promoScoreMultiplierText, promoScoreMultiplierTerm, multiplier);
        SpawnRewards(levelData);
        SpawnLevelUnits(levelData);
    }

    public void SpawnRewards(LevelData levelData)
    {
        var container = rewardsContainer ?? throw new InvalidOperationException($"LobbyView on {gameObject.name}: rewardsContainer is not set");
        var template = rewardTemplate ?? throw new InvalidOperationException($"LobbyView on {gameObject.name}: the reward template is not set");
        container.DestroyChildren();
        foreach (var reward in levelData.levelRewards)
        {
            var element = template.Instantiate<RewardElement>(container);
            // Every reward type other than Currency gets the hero experience icon.
            var icon = reward.levelRewardType == LevelRewardType.Currency
                ? GameWallet.GetCurrencyIcon(reward.currency)
                : Library().GetSprite(HeroExperienceSprite);
            element.SetData(icon, reward.count, CurrencyNameEnum.None);
        }
    }

    public void SpawnLevelUnits(LevelData levelData)
    {
        _spawnedUnits.Clear();
        // Starts again at the first spawn point; without this the new level would continue where
        // the last one stopped and soon run out of places.
        _spawnPointIndex = 0;
        unitsContainer?.DestroyChildren();

        var units = new List<(CharacterData unit, int count)>();
        foreach (var (unit, count) in levelData.GetUtits(unitCountMod)) units.Add((unit, count));
        // larger units first, then the rarer ones; equal keys keep their order
        var ordered = units.OrderByDescending(u => u.unit.size).ThenBy(u => u.count).ToList();
        // Each single unit takes one point, so the order decides who is left out when points are
        // short. With 6 points, one large unit and groups of 3 and 5 of an equal smaller size, the
        // large one takes point 0, the three take 1 to 3, and two of the five take 4 and 5; the
        // other three only log warnings.
        foreach (var (unit, count) in ordered)
            for (int i = 0; i < count; i++) SpawnUnit(unit);

        // lower images are drawn over higher ones
        var byHeight = _spawnedUnits.OrderByDescending(u => u.anchoredPosition.Y).ToList();
        // Heights 40, 10 and -20 get sibling indices 0, 1 and 2, so the unit at -20 is drawn last,
        // in front.
        for (int i = 0; i < byHeight.Count; i++) byHeight[i].SetSiblingIndex(i);
    }

    public void SpawnUnit(CharacterData unit)
    {
        // A missing unitsContainer ends in the same warning as a lack of points.
        if (_spawnPointIndex < _spawnPoints.Count && unitsContainer is not null)
        {
            var go = new GameObject(unit.name, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(unitsContainer, false);
            rt.localScale = Vector3.One;
            var image = go.AddComponent<Image>();
            // The pictures are decoration; as raycast targets they could catch clicks meant for
            // controls beneath them.
            image.raycastTarget = false;
            image.sprite = unit.lobbySprite;
            // Takes the size from the sprite, so it has to follow the sprite's assignment.
            image.SetNativeSize();
            // The position is relative to the parent, so unitsContainer and spawnPointsContainer
            // must share the same frame for the unit to stand on its point.
            rt.anchoredPosition = _spawnPoints[_spawnPointIndex].anchoredPosition;
            _spawnedUnits.Add(rt);
        }
        else Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Spawn point not found for index {0}", _spawnPointIndex));
        _spawnPointIndex++;
    }

    public void UpdateNotificationsStates()
    {
        foreach (var n in _notifications) n.UpdateState();
    }

    /// <summary>Kept for the game flow's call; the lobby has no start-level element.</summary>
    public void ShowStartLevelElement(bool value) { }

    /// <summary>
    /// Fetches the library on first need, so rewards can be spawned before Show has run.
    /// </summary>
    private SpriteLibrary Library() =>
        _spriteLibrary ??= Settings.Require<SpriteLibrary>();
}
