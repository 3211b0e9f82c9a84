namespace Vantrel.Audio;

/// <summary>Binds a toggle and a slider on its object to the saved music switch and volume.</summary>
public sealed class MusicControl : SoundSettingControl
{
    protected override bool switchValue { get => _soundManager.musicEnabled; set => _soundManager.musicEnabled = value; }

    protected override float volumeValue { get => _soundManager.musicVolume; set => _soundManager.musicVolume = value; }

    public void ToggleMusic(bool value) => switchValue = value;

    public void ChangeMusicVolume(float value) => volumeValue = value;
}
