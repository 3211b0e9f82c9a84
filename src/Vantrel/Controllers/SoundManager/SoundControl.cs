using Engine;
using Engine.UI;
using Quorvale.Inject;

namespace Vantrel.Audio;

/// <summary>Binds a toggle and a slider on its object to the saved sound switch and volume.</summary>
public sealed class SoundControl : Component
{
    private Toggle? _toggle;
    private Slider? _slider;
    [Inject] private SoundManager _soundManager = null!;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        Initialize();
    }

    private void Initialize()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle is not null)
        {
            _toggle.onValueChanged.AddListener(ToggleSound);
            _toggle.SetIsOnWithoutNotify(_soundManager.soundEnabled);
        }
        _slider = GetComponent<Slider>();
        if (_slider is not null)
        {
            _slider.onValueChanged.AddListener(ChangeSoundVolume);
            _slider.SetValueWithoutNotify(_soundManager.soundVolume);
        }
    }

    public void ToggleSound(bool value) => _soundManager.soundEnabled = value;

    public void ChangeSoundVolume(float value) => _soundManager.soundVolume = value;
}
