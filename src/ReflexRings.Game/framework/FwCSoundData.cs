using ReflexRings.Engine;

/// <summary>One family of sounds as three parallel lists: entry i of each belongs to the same clip.</summary>
public class FwCSoundData
{
    /// <summary>The clips, in the order the resource folder lists them.</summary>
    public List<AudioClip>? m_AudioClip;

    /// <summary>Entry i: the source made for clip i, holding it as its clip.</summary>
    public List<AudioSource>? m_AudioSource;

    /// <summary>Entry i: the name of clip i (its file name without folder and extension).</summary>
    public List<string>? m_FileName;
}
