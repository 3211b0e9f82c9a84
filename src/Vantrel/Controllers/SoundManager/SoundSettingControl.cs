using Engine;
using Engine.UI;
using Quorvale.Inject;

namespace Vantrel.Audio;

/// <summary>Binds a toggle and a slider on its object to one saved switch and volume of the sound manager.</summary>
public abstract class SoundSettingControl : Component
{
    private Toggle? _toggle;
    private Slider? _slider;
    [Inject] protected SoundManager _soundManager = null!;

    /// <summary>The saved switch this control shows.</summary>
    protected abstract bool switchValue { get; set; }

    /// <summary>The saved volume this control shows.</summary>
    protected abstract float volumeValue { get; set; }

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
            _toggle.onValueChanged.AddListener(SetSwitch);
            _toggle.SetIsOnWithoutNotify(switchValue);
        }
        _slider = GetComponent<Slider>();
        if (_slider is not null)
        {
            _slider.onValueChanged.AddListener(SetVolume);
            _slider.SetValueWithoutNotify(volumeValue);
        }
    }

    private void SetSwitch(bool value) => switchValue = value;

    private void SetVolume(float value) => volumeValue = value;
}
