/*
 * Shows and hides a cover at once, without a transition. The setters work before or during display
 * and raise flags that make Show keep their values; Hide lowers the flags, so a later plain Show
 * has neither message nor tint.
 */
using Engine;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>A full-screen lock with an optional message and tint; both settings last until the next hide.</summary>
public sealed class LockScreenView : UIView
{
    public Image? lockImage;
    public Text? lockText;

    private bool _textEnabled;
    private bool _colorChanged;

    public void Show()
    {
        // Resets a tint left by an earlier use to fully transparent.
        if (!_colorChanged && lockImage is not null) lockImage.color = new Color(1f, 1f, 1f, 0f);
        lockText?.gameObject.SetActive(_textEnabled);
        ShowView(true);
    }

    public void Hide()
    {
        HideView(true);
        _textEnabled = false;
        _colorChanged = false;
    }

    public void SetLockText(string text)
    {
        if (lockText is null) return;
        lockText.gameObject.SetActive(true);
        lockText.text = text;
        _textEnabled = true;
    }

    public void SetLockImageColor(Color color)
    {
        if (lockImage is null) return;
        lockImage.color = color;
        _colorChanged = true;
    }
}
