using System.Xml;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// Captions by text key from the language file "Text/Language", read on the first request. The pack is the
/// one the player chose in the menu, kept in the settings; until a choice is made, Korean devices get the "ko"
/// pack and every other language the "en" pack. Both are read again at each call.
/// </summary>
public class CoCLanguageManager : Component
{
    /// <summary>The resource path of the language file.</summary>
    public const string LANGUAGE_FILE = "Text/Language";

    /// <summary>The two packs, the ones the menu's switch offers.</summary>
    public const string KOREAN = "ko";
    public const string ENGLISH = "en";

    /// <summary>The settings key of the player's choice; the desktop host reads the same key at start-up.</summary>
    public const string LANGUAGE_SETTING = "language";

    private Dictionary<string, CoCLanguagePack>? m_Data;

    /// <summary>The code of the pack captions come from now.</summary>
    public string Language => GetLanguage();

    /// <summary>The menu's switch: keeps the player's choice in the settings file; captions asked for from now on follow it.</summary>
    public void Choose(string _Code)
    {
        if (_Code != KOREAN && _Code != ENGLISH)
        {
            throw new ArgumentException($"No language pack '{_Code}' to choose.", nameof(_Code));
        }

        World.Settings.Set(LANGUAGE_SETTING, _Code);
        World.Settings.Save();
    }

    /// <summary>The caption of the current language for a key; "" when the file, the pack or the key is missing.</summary>
    public string Text(string _Tag)
    {
        if (m_Data is null)
        {
            // Made before reading so that a broken file is reported once and never read again.
            m_Data = new Dictionary<string, CoCLanguagePack>(StringComparer.Ordinal);
            LoadXML(LANGUAGE_FILE);
        }
        return m_Data.TryGetValue(GetLanguage(), out var pack) ? pack.Text(_Tag) : "";
    }

    /// <summary>Shows the caption for <paramref name="_Tag"/> on a label a layout may leave out (null: nothing).</summary>
    public void Caption(UiText? _Label, string _Tag)
    {
        if (_Label is not null)
        {
            _Label.Text = Text(_Tag);
        }
    }

    private void LoadXML(string _FileName)
    {
        string? text;
        XmlDocument document;
        try
        {
            text = World.Resources.LoadText(_FileName);
            if (text is null)
            {
                World.Log.Error($"The language file '{_FileName}' is missing; captions stay blank.");
                return;
            }
            document = Parse(text);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The language file '{_FileName}' cannot be read; captions stay blank: {e.Message}");
            return;
        }

        var languages = document.SelectNodes("resource/language");
        if (languages is null)
        {
            return;
        }

        foreach (XmlNode language in languages)
        {
            ReadPack(_FileName, language);
        }
    }

    private void ReadPack(string _FileName, XmlNode _Language)
    {
        var pack = new CoCLanguagePack();
        string code = "";
        foreach (XmlNode child in _Language.ChildNodes)
        {
            if (child.Name == "pack")
            {
                code = child.InnerText;
                continue;
            }
            if (pack.m_Text.ContainsKey(child.Name))
            {
                World.Log.Error($"The language file '{_FileName}' holds the caption '{child.Name}' twice in one pack; the first is used.");
            }

            pack.Add(child.Name, child.InnerText.Replace("\\n", "\n"));
        }
        if (!m_Data!.TryAdd(code, pack))
        {
            World.Log.Error($"The language file '{_FileName}' holds the pack '{code}' twice; the first is used.");
        }
    }

    // The file is shipped with the game, but it is still outside text: no DTDs, no external entities.
    private static XmlDocument Parse(string text)
    {
        var document = new XmlDocument { XmlResolver = null };
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }

    private string GetLanguage()
    {
        var chosen = World.Settings.GetString(LANGUAGE_SETTING);
        if (chosen is KOREAN or ENGLISH)
        {
            return chosen;
        }

        return World.Device.SystemLanguage == SystemLanguage.Korean ? KOREAN : ENGLISH;
    }
}
