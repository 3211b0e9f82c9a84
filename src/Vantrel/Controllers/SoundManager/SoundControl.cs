namespace Vantrel.Audio;

/// <summary>Binds a toggle and a slider on its object to the saved sound switch and volume.</summary>
public sealed class SoundControl : SoundSettingControl
{
    protected override bool switchValue { get => _soundManager.soundEnabled; set => _soundManager.soundEnabled = value; }

    protected override float volumeValue { get => _soundManager.soundVolume; set => _soundManager.soundVolume = value; }

    public void ToggleSound(bool value) => switchValue = value;

    public void ChangeSoundVolume(float value) => volumeValue = value;
}
