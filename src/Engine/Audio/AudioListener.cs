namespace Engine.Audio;

/// <summary>Where 3D sources are heard from; without one the main camera listens.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Get().AddListener(this);
    protected override void OnDisable() => AudioSystem.Get().RemoveListener(this);
}
