using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The promo-code window: the held code with a copy button, or the current task with its progress, or "all tasks done".</summary>
public sealed class PromoCodeView : UIView
{
    public event Action? EventClose;
    public event Action? EventCopy;

    public Button? hideButton;
    public Button? closeButton;
    public Button? copyButton;
    public Text? copyButtonText;
    public string copyTerm = "Promo/Copy";
    public string closeTerm = "Promo/Close";
    /// <summary>The copy button's caption once the code is on the clipboard, until the window is filled again.</summary>
    public string copiedTerm = "Promo/Copied";
    public string noCodeTerm = "Promo/NoCode";
    public string allTaskCompletedTerm = "Promo/AllTasksDone";
    public Text? promoCodeText;
    public Text? taskText;
    public ProgressBarUI? progressBar;

    private bool _hasPromoCode;

    public bool hasPromoCode => _hasPromoCode;

    public void Show(bool instant)
    {
        Disconnect();
        closeButton?.onClick.AddListener(CloseHandler);
        hideButton?.onClick.AddListener(CloseHandler);
        copyButton?.onClick.AddListener(CopyHandler);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        Disconnect();
        HideView(instant);
    }

    public void CloseHandler() => EventClose?.Invoke();

    public void CopyHandler()
    {
        if (_hasPromoCode) EventCopy?.Invoke();
        else EventClose?.Invoke();
    }

    /// <summary>Tells the player the code is on the clipboard: the clipboard itself shows nothing.</summary>
    public void ShowCopied()
    {
        if (copyButtonText is not null) LocalizedText.Show(copyButtonText, copiedTerm);
    }

    public void UpdateView(string code, string taskLine, (int collected, int target) progress, bool allCodesIssued)
    {
        _hasPromoCode = !string.IsNullOrEmpty(code);
        if (copyButtonText is not null) LocalizedText.Show(copyButtonText, _hasPromoCode ? copyTerm : closeTerm);
        if (promoCodeText is not null)
        {
            if (_hasPromoCode)
            {
                // a code comes from the server: shown as it stands, never read as markup
                promoCodeText.richText = false;
                promoCodeText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
                promoCodeText.text = code;
            }
            else
            {
                promoCodeText.richText = true;
                promoCodeText.fontStyle = FontStyles.Bold;
                LocalizedText.Show(promoCodeText, noCodeTerm);
            }
        }
        if (allCodesIssued && !_hasPromoCode)
        {
            taskText?.gameObject.SetActive(false);
            progressBar?.gameObject.SetActive(false);
            if (promoCodeText is not null) LocalizedText.Show(promoCodeText, allTaskCompletedTerm);
            return;
        }
        taskText?.gameObject.SetActive(true);
        progressBar?.gameObject.SetActive(true);
        if (taskText is not null) taskText.text = taskLine;
        progressBar?.SetValue(progress.collected, progress.target, progress.collected == 0);
    }

    private void Disconnect()
    {
        closeButton?.onClick.RemoveListener(CloseHandler);
        hideButton?.onClick.RemoveListener(CloseHandler);
        copyButton?.onClick.RemoveListener(CopyHandler);
    }
}
