namespace ReflexRings.Engine;

/// <summary>
/// Where audio sources send their sound. The desktop host plays through its audio device; without one
/// (headless, or no device) nothing is heard and the sources keep their play state all the same.
/// </summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip);

    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    void SetLoop(AudioSource source, bool loop);

    /// <summary>The world went to the background: every sound holds where it is until <see cref="ResumeAll"/>.</summary>
    void PauseAll() { }

    /// <summary>Back from the background: the sounds <see cref="PauseAll"/> held carry on; a source paused by the game stays paused.</summary>
    void ResumeAll() { }
}
