using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReflexRings.Desktop.Audio;

/// <summary>One decoded sound, loaded once and played through any number of channels.</summary>
/// <remarks>
/// The samples are held once; every playback is a raylib sound alias that shares them, so
/// overlapping plays cost no copy. Without an audio device a clip still knows its name and
/// length, and nothing is loaded.
/// </remarks>
public sealed unsafe class DecodedSound
{
    private const int MaxOverlapping = 8;

    private readonly Sound[] _oneShots = new Sound[MaxOverlapping];
    private int _oneShotCount;
    private int _nextSteal;

    internal DecodedSound(string name, Sound sound, float seconds, bool loaded, byte[]? wavBytes)
    {
        Name = name;
        Sound = sound;
        Seconds = seconds;
        IsLoaded = loaded;
        if (loaded && wavBytes is not null)
        {
            // Looping plays stream from these bytes for as long as they run, so they must not move.
            WavData = (nint)NativeMemory.Alloc((nuint)wavBytes.Length);
            wavBytes.CopyTo(new Span<byte>((void*)WavData, wavBytes.Length));
            WavLength = wavBytes.Length;
        }
    }

    /// <summary>The clip's name: its file name without the extension.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Seconds { get; }

    /// <summary>Whether the samples are loaded for playback (false when the game runs silent).</summary>
    public bool IsLoaded { get; private set; }

    internal Sound Sound { get; }

    internal nint WavData { get; private set; }

    internal int WavLength { get; private set; }

    /// <summary>A playback of this clip that is not sounding now, for a one-shot play. When
    /// all are busy the oldest is taken over, so a burst of plays never grows without bound.</summary>
    internal Sound RentOneShot()
    {
        for (int i = 0; i < _oneShotCount; i++)
        {
            if (!Raylib.IsSoundPlaying(_oneShots[i]))
            {
                return _oneShots[i];
            }
        }

        if (_oneShotCount < MaxOverlapping)
        {
            _oneShots[_oneShotCount] = Raylib.LoadSoundAlias(Sound);
            return _oneShots[_oneShotCount++];
        }

        Sound stolen = _oneShots[_nextSteal];
        _nextSteal = (_nextSteal + 1) % MaxOverlapping;
        Raylib.StopSound(stolen);
        return stolen;
    }

    internal void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }

        for (int i = 0; i < _oneShotCount; i++)
        {
            Raylib.UnloadSoundAlias(_oneShots[i]);
        }

        _oneShotCount = 0;
        Raylib.UnloadSound(Sound);
        if (WavData != 0)
        {
            NativeMemory.Free((void*)WavData);
            WavData = 0;
            WavLength = 0;
        }

        IsLoaded = false;
    }
}
