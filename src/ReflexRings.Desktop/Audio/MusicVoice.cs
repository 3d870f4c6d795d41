using Raylib_cs;

namespace ReflexRings.Desktop.Audio;

/// <summary>A looping playback of a clip, streamed so the loop's seam is sample-exact.</summary>
/// <remarks>
/// A sound started again once it has run out leaves a gap of up to a frame at every seam,
/// which is audible in music. raylib's music stream wraps round to the start inside the
/// decoder instead; it must be topped up once a frame (<see cref="Update"/>), and it reads the
/// clip's WAV bytes in place, which is why a clip keeps a native copy of them.
/// </remarks>
internal sealed unsafe class MusicVoice
{
    private Music _music;

    public MusicVoice(DecodedSound clip)
    {
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        _music = Raylib.LoadMusicStreamFromMemory(type, (byte*)clip.WavData, clip.WavLength);
        IsValid = Raylib.IsMusicValid(_music);
        _music.Looping = true;
    }

    public bool IsValid { get; private set; }

    public bool IsPlaying => IsValid && Raylib.IsMusicStreamPlaying(_music);

    public void Play()
    {
        if (IsValid)
        {
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
        }
    }

    public void Pause()
    {
        if (IsValid)
        {
            Raylib.PauseMusicStream(_music);
        }
    }

    public void Resume()
    {
        if (IsValid)
        {
            Raylib.ResumeMusicStream(_music);
        }
    }

    public void Stop()
    {
        if (IsValid)
        {
            Raylib.StopMusicStream(_music);
        }
    }

    public void SetVolume(float volume)
    {
        if (IsValid)
        {
            Raylib.SetMusicVolume(_music, volume);
        }
    }

    public void Update()
    {
        if (IsValid)
        {
            Raylib.UpdateMusicStream(_music);
        }
    }

    public void Unload()
    {
        if (IsValid)
        {
            Raylib.UnloadMusicStream(_music);
            _music = default;
            IsValid = false;
        }
    }
}
