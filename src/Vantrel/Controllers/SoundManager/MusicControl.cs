using Engine;
using Engine.UI;
using Quorvale.Inject;

namespace Vantrel.Audio;

/// <summary>Binds a toggle and a slider on its object to the saved music switch and volume.</summary>
public sealed class MusicControl : Component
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
            _toggle.onValueChanged.AddListener(ToggleMusic);
            _toggle.SetIsOnWithoutNotify(_soundManager.musicEnabled);
        }
        _slider = GetComponent<Slider>();
        if (_slider is not null)
        {
            _slider.onValueChanged.AddListener(ChangeMusicVolume);
            _slider.SetValueWithoutNotify(_soundManager.musicVolume);
        }
    }

    public void ToggleMusic(bool value) => _soundManager.musicEnabled = value;

    public void ChangeMusicVolume(float value) => _soundManager.musicVolume = value;
}
