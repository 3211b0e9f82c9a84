using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Tasks;

namespace Vantrel.Audio;

/// <summary>The sound manager's timed steps on game time: a source's volume fade, a fade-out that ends in the source's destruction, and the duck of the music while a long sound plays.</summary>
internal static class SoundFades
{
    /// <summary>Moves the source's volume to the target over the duration, then runs the callback (also when the source is gone).</summary>
    public static IEnumerator Fade(SoundSources sources, AudioSource? source, float duration, float targetVolume, Action? callback)
    {
        if (sources.IsLive(source))
        {
            float start = source!.volume;
            float elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += Time.deltaTime;
                if (!sources.IsLive(source)) break;
                source.volume = start + Clamp01(elapsed / duration) * (targetVolume - start);
                yield return null;
            }
        }
        callback?.Invoke();
    }

    public static IEnumerator FadeOutAndDestroy(AudioSource source, float duration, SoundSources sources)
    {
        try
        {
            yield return Fade(sources, source, duration, 0f, null);
        }
        finally
        {
            // also when a music start stops every routine: a sound that left the registry must not go on sounding
            sources.Destroy(source);
        }
    }

    /// <summary>
    /// Lowers the mixer's music volume to the faded ratio over one ramp, holds it for the duration, raises it
    /// back over another ramp, then runs <paramref name="ended"/>. The volumes are read when the duck begins.
    /// </summary>
    public static IEnumerator DuckMusic(SoundManager sound, float duration, Action ended)
    {
        float stored = 0f;
        sound.audioMixer?.GetFloat(SoundManager.MUSIC_VOLUME_EXPOSED_NAME, out stored);
        float faded = SoundManager.ToDecibels(sound.musicVolume * sound.fadedVolumeRatio);
        float origin = SoundManager.ToDecibels(sound.musicVolume);
        float timer = 0f;
        while (timer < sound.fadeMusicDuration)
        {
            timer += Time.deltaTime;
            sound.audioMixer?.SetFloat(SoundManager.MUSIC_VOLUME_EXPOSED_NAME, stored + Clamp01(timer / sound.fadeMusicDuration) * (faded - stored));
            yield return null;
        }
        yield return new WaitForSeconds(duration);
        timer = 0f;
        while (timer < sound.fadeMusicDuration)
        {
            timer += Time.deltaTime;
            sound.audioMixer?.SetFloat(SoundManager.MUSIC_VOLUME_EXPOSED_NAME, faded + Clamp01(timer / sound.fadeMusicDuration) * (origin - faded));
            yield return null;
        }
        ended();
    }

    public static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
