/*
 * Opens the promo-code window only after the promo service has been asked, then settles the task
 * state and shows it. Show starts OpenLogged, which awaits Open; Open calls CheckPromoCodeApply,
 * compares the service's code count with the task held in PromoSettings, and ends in UpdateView.
 * The _opening flag covers the wait and isVisible the time after it, so two requests do not
 * overlap. The lobby's handlers are taken off while the window is open and put back by Hide.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The promo-code window. Before it opens it brings the tasks in line with the promo service: a fresh status,
/// a code fetched when a task is complete and none is held, and the next task once a held code has been used.
/// </summary>
public sealed class PromoCodeController : IController
{
    public const string ViewName = "PromoCodeView";
    public const string TasksTerm = "Labels/Tasks";
    public const string RewardedCounterKey = "rvCounter";

    [Inject] private Game _game = null!;
    /// <summary>
    /// Runs once, at the next Hide, and is then dropped.
    /// </summary>
    private Action? _closeHandler;
    private PromoSettings? _promoSettings;
    private LobbyController? _lobbyController;
    private bool _subscribed;
    private bool _opening;

    public PromoCodeView? view { get; set; }

    public bool isVisible => view is not null && (view.IsShowing || view.IsVisible);

    /// <summary>True while an opening waits for the service.</summary>
    public bool isOpening => _opening;

    public void Create()
    {
        QorInject.Inject(this);
        view = ControllerViews.Create<PromoCodeView>(_game, ViewName);
        view.HideView(true);
    }

    public void Init()
    {
        _promoSettings = Settings.Get<PromoSettings>();
        _lobbyController = Menu.Get<LobbyController>();
        view?.progressBar?.SetValue(0f, false);
    }

    public PromoCodeController SetOnClose(Action callback)
    {
        _closeHandler = callback;
        return this;
    }

    public void Show(bool instant)
    {
        // a second request while the first still waits for the service is ignored
        if (isVisible || _opening) return;
        // Set before the asynchronous work begins, so a second tap in the same frame already finds
        // it; Open clears it.
        _opening = true;
        // Nobody awaits this task, so OpenLogged has to catch and log what Open throws, or the
        // error would go unseen.
        _ = OpenLogged(instant);
    }

    private async Task OpenLogged(bool instant)
    {
        try
        {
            await Open(instant);
        }
        catch (Exception e)
        {
            Debug.LogError("PromoCodeController: the window could not open: " + e);
        }
    }

    private async Task Open(bool instant)
    {
        bool ok;
        try
        {
            ok = await CheckPromoCodeApply();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning("PromoCodeController: the promo service check failed: " + e.Message);
            // An exception from the check is treated like a service that gave no answer: the
            // window stays closed.
            ok = false;
        }
        finally
        {
            // Cleared on failure too; otherwise one failed check would block every later opening.
            _opening = false;
        }
        // The wait may have lasted long enough for Destroy to drop the view, so the state is read
        // again here.
        if (!ok || view is null || isVisible) return;
        var promo = Promo;
        _lobbyController?.RemoveHandlers();
        // The two branches exclude each other: this one needs a held code, the next needs none. A
        // code marked as copied that is no longer held is taken as used, which clears the finished
        // task's scores.
        if (PromoCodeService.hasCode && promo.IsTaskCompleted) promo.PromoCodeCopied();
        if (promo.promoCodeState == PromoSettings.PromoCodeState.Copied && promo.IsTaskCompleted && !PromoCodeService.hasCode)
        {
            PromoCodeService.ClearLastCode();
            view.progressBar?.SetValue(0f, false);
            promo.ResetScores();
            Track(TrackId.PromoKeyActivated);
        }
        // The task index is the number of codes issued, less one still held, since that code
        // belongs to the task just finished. With 3 codes issued, holding one gives 2 and holding
        // none gives 3; a count of 0 with a held code would give -1, which is raised to 0.
        int index = Math.Max(0, PromoCodeService.promoCodesCount - (PromoCodeService.hasCode ? 1 : 0));
        // Scores are dropped when the service's count lies behind the local task: index 1 against
        // current task 3 gives 1 < 2 and resets. The test has to come before SetCurrentTask, which
        // replaces the value it compares with.
        if (index < promo.GetCurrentTask() - 1) promo.ResetScores();
        promo.SetCurrentTask(index);
        AddHandlers();
        view.Show(instant);
        UpdateView();
        StatsWrapper.Track(TrackId.PromoWindowOpened);
    }

    public void Hide(bool instant)
    {
        if (!isVisible || view is null) return;
        _lobbyController?.AddHandlers();
        RemoveHandlers();
        view.Hide(true);
        var close = _closeHandler;
        // Emptied before the call, so the callback may register a new one for the next opening.
        _closeHandler = null;
        close?.Invoke();
        StatsWrapper.Track(TrackId.PromoWindowClosed);
    }

    public void Destroy()
    {
        if (view is not null) EngineObject.Destroy(view.gameObject);
        view = null;
    }

    /// <summary>The service check before opening; false only when the service did not answer.</summary>
    public async Task<bool> CheckPromoCodeApply()
    {
        // A held code only needs its status. Without one, an unfinished task needs no request and
        // returns true at once; a finished task asks for a code first, and if none comes the
        // window may still open.
        if (PromoCodeService.hasCode) return await PromoCodeService.GetStatus();
        if (!Promo.IsTaskCompleted) return true;
        await PromoCodeService.GetPromoCode();
        if (!PromoCodeService.hasCode) return true;
        return await PromoCodeService.GetStatus();
    }

    public void UpdateView()
    {
        if (view is null) return;
        var promo = Promo;
        var line = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", LocWrapper.GetTranslation(TasksTerm), promo.GetCurrentTask(), promo.GetMaxTasks());
        var progress = promo.GetTaskProgressTupple();
        // Done before lastCode is read below, so a code no longer held is not passed to the view.
        if (!PromoCodeService.hasCode) PromoCodeService.ClearLastCode();
        // a total of 0 means the service has not told it yet, not that every code has been issued
        bool allIssued = PromoCodeService.promoCodesTotal > 0 && PromoCodeService.promoCodesCount == PromoCodeService.promoCodesTotal;
        view.UpdateView(PromoCodeService.lastCode, line, progress, allIssued);
        if (PromoCodeService.lastCode.Length > 0) promo.PromoCodeRecieved();
    }

    /// <summary>The promo JSON text, {"n{codes}":{"rv{ads}":"{battles}"}}.</summary>
    public static string PromoJson()
    {
        // The invariant culture keeps the digits and sign the same on every device. With 2 codes,
        // 5 advertisements and 14 battles the text is {"n2":{"rv5":"14"}}.
        var inv = CultureInfo.InvariantCulture;
        int n = PromoCodeService.promoCodesCount;
        int rv = PlayerPrefs.GetInt(RewardedCounterKey, 0);
        int lvl = PlayerPrefs.GetInt(LobbyController.LevelCounterKey, 0);
        return "{\"n" + n.ToString(inv) + "\":{\"rv" + rv.ToString(inv) + "\":\"" + lvl.ToString(inv) + "\"}}";
    }

    public void Track(TrackId id) => StatsWrapper.Track(id, PromoJson());

    public void CopyHandler()
    {
        ClipboardUtility.CopyToClipboard(PromoCodeService.lastCode);
        view?.ShowCopied();
        Track(TrackId.PromoKeyCopied);
    }

    public void CloseHandler() => Hide(false);

    private void AddHandlers()
    {
        // The flag makes adding and removing a strict pair, so one tap on copy is handled and
        // tracked once.
        if (_subscribed || view is null) return;
        _subscribed = true;
        view.EventClose += CloseHandler;
        view.EventCopy += CopyHandler;
    }

    private void RemoveHandlers()
    {
        if (!_subscribed || view is null) return;
        _subscribed = false;
        view.EventClose -= CloseHandler;
        view.EventCopy -= CopyHandler;
    }

    private PromoSettings Promo =>
        _promoSettings ??= Settings.Require<PromoSettings>();
}
