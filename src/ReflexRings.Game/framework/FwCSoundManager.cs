using ReflexRings.Engine;

/// <summary>
/// Plays the application's sounds by file name: effects from "Sounds/EFF" as one-shot plays mixed over
/// each other, music from "Sounds/BGM" one piece at a time. Every clip is loaded, and given a source of
/// its own on the manager's object, when the manager is created, so playing allocates nothing.
/// </summary>
public class FwCSoundManager : FwCSingleton<FwCSoundManager>
{
    private FwCSoundData? m_EFFData;
    private FwCSoundData? m_BGMData;
    private bool m_EFFOnOff;
    private bool m_BGMOnOff;
    private float m_EFFVolume;
    private float m_BGMVolume;

    protected override void OnCreate()
    {
        m_EFFData = new FwCSoundData();
        m_BGMData = new FwCSoundData();
        m_EFFVolume = 1.0f;
        m_BGMVolume = 1.0f;
        m_EFFOnOff = true;
        m_BGMOnOff = true;
        PreloadAllEFF("Sounds/EFF");
        PreloadAllBGM("Sounds/BGM");
    }

    /// <summary>Plays an effect once over the plays already sounding; does nothing while effects are off.</summary>
    public void PlayEFF(string _FileName, bool _Loop)
    {
        if (!m_EFFOnOff)
        {
            return;
        }

        var clip = GetEFFClip(_FileName);
        var source = GetEFFSource(_FileName);
        source.BypassEffects = true;
        source.Loop = _Loop;
        source.PlayOneShot(clip);
    }

    public void PauseEFF() => PauseAll(m_EFFData);

    /// <summary>Resumes every effect source, when effects are on.</summary>
    public void ResumeEFF()
    {
        if (m_EFFOnOff)
        {
            UnPauseAll(m_EFFData);
        }
    }

    public void StopAllEFF() => StopAll(m_EFFData);

    public void StopEFF(string _FileName)
    {
        var source = GetEFFSource(_FileName);
        if (source.IsPlaying)
        {
            source.Stop();
        }
    }

    /// <summary>Stores the effects volume and gives it to every effect source.</summary>
    public void SetEFFVolume(float _Volume)
    {
        m_EFFVolume = _Volume;
        SetVolume(m_EFFData, _Volume);
    }

    public float GetEFFVolume() => m_EFFVolume;

    /// <summary>Decides whether later plays and resumes of effects act; nothing sounding is touched.</summary>
    public void SetEFFOnOff(bool _OnOff) => m_EFFOnOff = _OnOff;

    /// <summary>Stops the music that plays, then, when music is on, plays one piece from its beginning.</summary>
    public void PlayBGM(string _FileName, bool _Loop)
    {
        StopAllBGM();
        if (!m_BGMOnOff)
        {
            return;
        }

        var source = GetBGMSource(_FileName);
        source.BypassEffects = true;
        source.Loop = _Loop;
        source.Play();
    }

    public void PauseBGM() => PauseAll(m_BGMData);

    /// <summary>Resumes every music source, when music is on.</summary>
    public void ResumeBGM()
    {
        if (m_BGMOnOff)
        {
            UnPauseAll(m_BGMData);
        }
    }

    public void StopAllBGM() => StopAll(m_BGMData);

    public void StopGBM(string _FileName)
    {
        var source = GetBGMSource(_FileName);
        if (source.IsPlaying)
        {
            source.Stop();
        }
    }

    /// <summary>Stores the music volume and gives it to every music source.</summary>
    public void SetBGMVolume(float _Volume)
    {
        m_BGMVolume = _Volume;
        SetVolume(m_BGMData, _Volume);
    }

    public float GetBGMVolume() => m_BGMVolume;

    /// <summary>Decides whether later plays and resumes of music act; nothing sounding is touched.</summary>
    public void SetBGMOnOff(bool _OnOff) => m_BGMOnOff = _OnOff;

    private bool GetEFFOnOFF() => m_EFFOnOff;

    private bool GetBGMOnOff() => m_BGMOnOff;

    private int PreloadAllEFF(string _Directory) => Preload(m_EFFData!, _Directory, m_EFFVolume);

    private int PreloadAllBGM(string _Directory) => Preload(m_BGMData!, _Directory, m_BGMVolume);

    private int Preload(FwCSoundData _Data, string _Directory, float _Volume)
    {
        var clips = World.Resources.LoadAudioClips(_Directory);
        _Data.m_AudioClip = clips;
        _Data.m_FileName = new List<string>(clips.Count);
        _Data.m_AudioSource = new List<AudioSource>(clips.Count);
        for (int i = 0; i < clips.Count; i++)
        {
            _Data.m_FileName.Add(clips[i].Name);
            var source = Object.AddComponent<AudioSource>();
            source.Clip = clips[i];
            source.Volume = _Volume;
            _Data.m_AudioSource.Add(source);
        }
        return clips.Count;
    }

    private AudioClip GetEFFClip(string _FileName) => m_EFFData!.m_AudioClip![IndexOf(m_EFFData, _FileName, "effect")];

    private AudioSource GetEFFSource(string _FileName) => m_EFFData!.m_AudioSource![IndexOf(m_EFFData, _FileName, "effect")];

    private AudioClip GetBGMClip(string _FileName) => m_BGMData!.m_AudioClip![IndexOf(m_BGMData, _FileName, "music")];

    private AudioSource GetBGMSource(string _FileName) => m_BGMData!.m_AudioSource![IndexOf(m_BGMData, _FileName, "music")];

    private static int IndexOf(FwCSoundData? _Data, string _FileName, string _Family)
    {
        var names = _Data?.m_FileName;
        if (names is not null)
        {
            for (int i = 0; i < names.Count; i++)
            {
                if (string.Equals(names[i], _FileName, StringComparison.Ordinal))
                {
                    return i;
                }
            }
        }

        throw new ArgumentOutOfRangeException(nameof(_FileName), _FileName, $"No {_Family} sound is named '{_FileName}'.");
    }

    private static void PauseAll(FwCSoundData? _Data)
    {
        var sources = _Data?.m_AudioSource;
        if (sources is null)
        {
            return;
        }

        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsPlaying)
            {
                sources[i].Pause();
            }
        }
    }

    private static void UnPauseAll(FwCSoundData? _Data)
    {
        var sources = _Data?.m_AudioSource;
        if (sources is null)
        {
            return;
        }

        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].UnPause();
        }
    }

    private static void StopAll(FwCSoundData? _Data)
    {
        var sources = _Data?.m_AudioSource;
        if (sources is null)
        {
            return;
        }

        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsPlaying)
            {
                sources[i].Stop();
            }
        }
    }

    private static void SetVolume(FwCSoundData? _Data, float _Volume)
    {
        var sources = _Data?.m_AudioSource;
        if (sources is null)
        {
            return;
        }

        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].Volume = _Volume;
        }
    }

    private void Destory()
    {
        m_EFFData = null;
        m_BGMData = null;
    }
}
