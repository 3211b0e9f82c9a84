/*
 * Drives the lobby screen around _levelIndex, a position in the flat list of levels from which
 * UpdateView derives the season, the place within it, the multiplier and the arrows. Create builds
 * the view and must run before Show; Init looks up the other windows. Show attaches the view's
 * events and loads the last stored level, the arrows move the index and redraw, and PlayHandler
 * stores the index and raises the play event. A callback for the season background is kept until
 * it has run once.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The lobby between battles: one unlocked level at a time with its season, rewards, enemies and promo
/// multiplier; the arrows step through the unlocked levels and play starts a battle on the shown one.
/// </summary>
public sealed class LobbyController : ViewController<LobbyView>, IController
{
    public const string ViewName = "LobbyView";
    /// <summary>Battles started from the lobby, in the preference store.</summary>
    public const string LevelCounterKey = "lvlCounter";

    [Inject] private Game _game = null!;
    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    private LevelInfoController? _levelInfoController;
    private PromoCodeController? _promoCodeController;
    private OfferBoxController? _offerBoxController;
    private LevelLibrary? _levelLibrary;
    private int _levelIndex;
    /// <summary>
    /// The season group last drawn; -1 means none yet, so the first UpdateView sets up a season.
    /// </summary>
    private int _levelGroupIndex = -1;
    private bool _allLevelsCompletedLogged;
    private Action? _seasonBackgroundSpawnedHandler;
    private bool _handlersAdded;

    /// <summary>True while the lobby is Showing or Visible.</summary>
    public bool isVisible => _view is not null && (_view.IsShowing || _view.IsVisible);

    /// <summary>The shown level, an index into the flat list of levels.</summary>
    public int levelIndex => _levelIndex;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<LobbyView>(_game, ViewName);
        _view.HideView(true);
    }

    /// <summary>
    /// A lookup may leave null here. Without the offer box its calls are skipped, without the promo
    /// window a click logs a warning, and without the level-info window a units click throws.
    /// </summary>
    public void Init()
    {
        _levelLibrary = Settings.Get<LevelLibrary>();
        _levelInfoController = Menu.Get<LevelInfoController>();
        _promoCodeController = Menu.Get<PromoCodeController>();
        _offerBoxController = Menu.Get<OfferBoxController>();
    }

    public void Show(bool instant)
    {
        if (isVisible) return;
        AddHandlers();
        view.Show(instant);
        // Read again at each show that gets past the check above, so browsing with the arrows that
        // did not end in play is dropped. It must come before UpdateView, which draws this index.
        _levelIndex = Levels.lastLevelIndex;
        UpdateView();
        view.UpdateNotificationsStates();
        _offerBoxController?.Show(false);
        // The rotation is started apart from the box's own Show, which returns early when the box
        // is already visible.
        _offerBoxController?.ShowOfferBox(true);
    }

    public void Hide(bool instant)
    {
        if (!isVisible) return;
        RemoveHandlers();
        view.Hide(instant);
        _offerBoxController?.Hide(false);
        _offerBoxController?.ShowOfferBox(false);
    }

    public void Destroy()
    {
        // Must run while _view is still set, because RemoveHandlers returns early without it. The
        // language event belongs to a static class and would otherwise go on calling UpdateView
        // here.
        RemoveHandlers();
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    /// <summary>
    /// Holds one callback; a second call replaces the first. Set it before Show to have it run for
    /// that show: UpdateView calls it directly when the season is unchanged, or hands it on to
    /// ChangeSeason when a new background is needed.
    /// </summary>
    public LobbyController SetOnSeasonBackgroundSpawned(Action callback)
    {
        _seasonBackgroundSpawnedHandler = callback;
        return this;
    }

    /// <summary>Has no effect on screen; the game flow calls it around showing the lobby.</summary>
    public LobbyController ShowStartLevelElement(bool value)
    {
        view.ShowStartLevelElement(value);
        return this;
    }

    public void ShakePlayButton() => view.ShakePlayButton();

    public void UpdateNotifications() => view.UpdateNotificationsStates();

    public void AddHandlers()
    {
        // One flag stands for all the subscriptions below, so an event added here must also be
        // removed in RemoveHandlers.
        if (_handlersAdded) return;
        _handlersAdded = true;
        var v = view;
        v.EventSettings += SettingsHandler;
        v.EventPlay += PlayHandler;
        v.EventNextLevel += NextLevelHandler;
        v.EventUnitsClick += UnitsClickHandler;
        v.EventPromo += PromoHandler;
        LocWrapper.EventLanguageChanged += UpdateView;
    }

    public void RemoveHandlers()
    {
        if (!_handlersAdded || _view is null) return;
        _handlersAdded = false;
        _view.EventSettings -= SettingsHandler;
        _view.EventPlay -= PlayHandler;
        _view.EventNextLevel -= NextLevelHandler;
        _view.EventUnitsClick -= UnitsClickHandler;
        _view.EventPromo -= PromoHandler;
        LocWrapper.EventLanguageChanged -= UpdateView;
    }

    public void UpdateView()
    {
        var library = Levels;
        var unlocked = library.GetUnlockedLevels();
        // An index past the unlocked levels falls back to the first: with 5 unlocked (0 to 4),
        // index 5 becomes 0. At least one level must be unlocked, as unlocked[_levelIndex] is read
        // below.
        if (_levelIndex >= unlocked.Length) _levelIndex = 0;
        int group = library.GetGroupIndex(_levelIndex);

        // No new background will be spawned for the same season, so the waiting callback is run
        // here; otherwise it would never hear from this update.
        if (group == _levelGroupIndex) SeasonBackgroundSpawned();
        else
        {
            _levelGroupIndex = group;
            if (view.gameNotificationUi is { } badge)
            {
                // The badge is given the new group before its state is refreshed.
                badge.PrepareNotifications(group);
                badge.UpdateState();
            }
            var levelGroup = library.GetLevelGroup(_levelIndex);
            view.ChangeSeason(library.GetSeasonBackground(levelGroup.season), library.GetSeasonName(levelGroup.season), levelGroup.levels.Length, SeasonBackgroundSpawned);
        }

        int levelInGroup = library.GetLevelIndexInGroup(_levelIndex);
        int frontier = library.levelIndex;
        int levelCount = library.GetLevelsList().Length;
        if (frontier >= levelCount)
        {
            // every level won: the frontier stands past the list, and the last level is the one to look up (and replay)
            if (!_allLevelsCompletedLogged) Debug.Log($"LobbyController: all {levelCount} levels are completed; the lobby offers them again from the last one.");
            _allLevelsCompletedLogged = true;
            frontier = levelCount - 1;
        }
        // Compares the player's progress with the shown season. With 20 levels all won, the
        // frontier was lowered from 20 to 19 to stay a valid index. If the shown group is 1 and
        // the frontier is the fourth level of group 1, its index 3 is passed; if the frontier lies
        // in group 2, 99 is passed instead.
        int lastLevel = library.GetGroupIndex(frontier) <= group ? library.GetLevelIndexInGroup(frontier) : 99;
        string multiplier = "x" + LocWrapper.FormatNumber(library.GetLevelPromoMultiplier(_levelIndex));
        view.ChangeLevel(levelInGroup, lastLevel, unlocked[_levelIndex], multiplier);
        // With 3 unlocked levels, index 0 shows the forward arrow alone, index 1 both and index 2
        // the back arrow alone.
        view.ShowArrows(_levelIndex > 0, _levelIndex < unlocked.Length - 1);
    }

    public void NextLevelHandler(bool forward)
    {
        // Stepping back from the first level gives -1; the range check is left to CanPlayLevel,
        // and _levelIndex changes once the candidate is accepted.
        int candidate = _levelIndex + (forward ? 1 : -1);
        if (!Levels.CanPlayLevel(candidate)) return;
        _levelIndex = candidate;
        UpdateView();
    }

    /// <summary>Stores the shown level, hides the lobby, starts the battle and counts it.</summary>
    public void PlayHandler()
    {
        // The next Show reads this value, so the lobby comes back on the level just played.
        Levels.lastLevelIndex = _levelIndex;
        // Hiding before the event detaches the handlers, so a further tap on play does not reach
        // this method.
        Hide(false);
        _gameManagerMaster.CallEventPlayGame();
        // A missing key counts as 0, so the first battle stores 1.
        PlayerPrefs.SetInt(LevelCounterKey, PlayerPrefs.GetInt(LevelCounterKey, 0) + 1);
        PlayerPrefs.Save();
    }

    public void UnitsClickHandler()
    {
        var window = _levelInfoController ?? throw new NullReferenceException("LobbyController: the level-info window (LevelInfoController) is not created (Menu)");
        window.SetLevelData(Levels.GetUnlockedLevels()[_levelIndex]).Show(false);
        // Opening the enemy list marks the season drawn by UpdateView as viewed; the badge is
        // refreshed afterwards so that it can reflect this.
        Levels.SetSeasonViewed(_levelGroupIndex);
        view.gameNotificationUi?.UpdateState();
    }

    public void PromoHandler()
    {
        // The click is counted even when there is no window to open.
        StatsWrapper.Track(TrackId.PromoWidgetClick);
        if (_promoCodeController is null)
        {
            Debug.LogWarning("LobbyController: there is no promo-code window to open");
            return;
        }
        _promoCodeController.SetOnClose(UpdateNotifications).Show(false);
    }

    public void SettingsHandler()
    {
        var settings = Menu.Get<SettingsController>() ?? throw new NullReferenceException("LobbyController: the settings window (SettingsController) is not created (Menu)");
        settings.Show(false);
    }

    private void SeasonBackgroundSpawned()
    {
        var handler = _seasonBackgroundSpawnedHandler;
        // Cleared before the call, so the callback runs once and may itself register a new one
        // without losing it.
        _seasonBackgroundSpawnedHandler = null;
        handler?.Invoke();
    }

    private LevelLibrary Levels =>
        _levelLibrary ??= Settings.Require<LevelLibrary>();
}
