using System.Xml;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// Captions by text key from the language file "Text/Language", read on the first request. Korean devices
/// get the "ko" pack, every other language the "en" pack; the choice follows the system language at each call.
/// </summary>
public class CoCLanguageManager : Component
{
    /// <summary>The resource path of the language file.</summary>
    public const string LANGUAGE_FILE = "Text/Language";

    private Dictionary<string, CoCLanguagePack>? m_Data;

    /// <summary>The caption of the current language for a key; "" when the file or the key is missing.</summary>
    public string Text(string _Tag)
    {
        if (m_Data is null)
        {
            m_Data = new Dictionary<string, CoCLanguagePack>(StringComparer.Ordinal);
            LoadXML(LANGUAGE_FILE);
        }
        return m_Data.TryGetValue(GetLanguage(), out var pack) ? pack.Text(_Tag) : "";
    }

    private void LoadXML(string _FileName)
    {
        try
        {
            var text = World.Resources.LoadText(_FileName);
            if (text is null)
            {
                World.Log.Error($"The language file '{_FileName}' is missing; captions stay blank.");
                return;
            }
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit }))
                document.Load(reader);
            var packs = document.SelectNodes("resource/language");
            if (packs is null) return;
            foreach (XmlNode language in packs)
            {
                var pack = new CoCLanguagePack();
                string code = "";
                foreach (XmlNode child in language.ChildNodes)
                {
                    if (child.Name == "pack") code = child.InnerText;
                    else pack.Add(child.Name, child.InnerText.Replace("\\n", "\n"));
                }
                if (!m_Data!.TryAdd(code, pack))
                    World.Log.Error($"The language file '{_FileName}' holds the pack '{code}' twice; the first is used.");
            }
        }
        catch (XmlException e)
        {
            World.Log.Error($"The language file '{_FileName}' is not well-formed XML: {e.Message}");
        }
    }

    private string GetLanguage() => World.Device.SystemLanguage == SystemLanguage.Korean ? "ko" : "en";
}
