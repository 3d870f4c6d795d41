/*
 * Checks how CoCLanguageManager turns a language file into captions, without starting the game.
 * Each test builds a Languages fixture, which puts the XML in a headless host's resources, sets
 * the device language and adds the manager to a scene object. The test then asks for captions
 * through Text and counts the errors in the host's log. Pack and Doc build the small files, so a
 * case shows only the part that matters.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Menu;

/// <summary>The language reader on a world of its own, fed small language files.</summary>
public class LanguageManagerTests
{
    private sealed class Languages : IDisposable
    {
        /// <summary>
        /// With null xml nothing is overridden, and the manager has to look for the file in
        /// resourcesFolder. The override and the language are set before the manager is created, so
        /// it can't see an earlier state.
        /// </summary>
        public Languages(string? xml, SystemLanguage language = SystemLanguage.English, string? resourcesFolder = null)
        {
            Host = new HeadlessHost(resourcesFolder: resourcesFolder);
            if (xml is not null)
            {
                Host.World.Resources.OverrideText(CoCLanguageManager.LANGUAGE_FILE, xml);
            }

            Host.World.Device.SystemLanguage = language;
            Manager = new SceneObject(Host.World, "main", null).AddComponent<CoCLanguageManager>();
        }

        public HeadlessHost Host { get; }

        public CoCLanguageManager Manager { get; }

        /// <summary>
        /// Filtered from the log at each read, so it also holds errors logged since the last look.
        /// </summary>
        public List<string> Errors => Host.Log.Entries.FindAll(e => e.Level == LogLevel.Error).ConvertAll(e => e.Text);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The entries go in as raw XML, unescaped, which lets a case pass nested elements, comments or
    /// broken text.
    /// </summary>
    private static string Pack(string code, string entries) => $"<language><pack>{code}</pack>{entries}</language>";

    private static string Doc(params string[] languages) => "<resource>" + string.Concat(languages) + "</resource>";

    /// <summary>
    /// ONLY_EN is missing from the Korean pack on purpose, to show that one pack does not fill gaps
    /// in the other.
    /// </summary>
    private static readonly string Both = Doc(Pack("ko", "<TITLE>제목</TITLE>"), Pack("en", "<TITLE>Title</TITLE><ONLY_EN>x</ONLY_EN>"));

    /// <summary>
    /// Korean takes the ko pack; the other languages tried, Unknown included, take en. Keys are
    /// case-sensitive, so "title" finds nothing. In the verbatim strings a backslash and an n are
    /// two characters, which the reader turns into one line break; \t and \\ stay as written.
    /// Spaces around a caption are kept, and text in nested elements is joined.
    /// </summary>
    public static TheoryData<string, SystemLanguage, string, string> Cases => new()
    {
        { Both, SystemLanguage.Korean, "TITLE", "제목" },
        { Both, SystemLanguage.English, "TITLE", "Title" },
        { Both, SystemLanguage.Japanese, "TITLE", "Title" },
        { Both, SystemLanguage.Unknown, "TITLE", "Title" },
        // A key the chosen pack lacks is blank, whatever the other pack holds.
        { Both, SystemLanguage.Korean, "ONLY_EN", "" },
        { Both, SystemLanguage.English, "title", "" },
        { Doc(Pack("en", @"<A>one\ntwo</A>")), SystemLanguage.English, "A", "one\ntwo" },
        { Doc(Pack("en", "<A>one\ntwo</A>")), SystemLanguage.English, "A", "one\ntwo" },
        { Doc(Pack("en", @"<A>a\tb\\c</A>")), SystemLanguage.English, "A", @"a\tb\\c" },
        { Doc(Pack("en", "<A>  padded  </A>")), SystemLanguage.English, "A", "  padded  " },
        { Doc(Pack("en", "<A>one<b>two</b></A>")), SystemLanguage.English, "A", "onetwo" },
        // A pack's code is its last pack child, taken exactly as written.
        { Doc("<language><pack>ko</pack><pack>en</pack><A>x</A></language>"), SystemLanguage.English, "A", "x" },
        { Doc("<language><pack>ko</pack><pack>en</pack><A>x</A></language>"), SystemLanguage.Korean, "A", "" },
        { Doc("<language><A>x</A></language>"), SystemLanguage.English, "A", "" },
        { Doc(Pack(" en", "<A>x</A>")), SystemLanguage.English, "A", "" },
        // Only resource/language counts; and anything inside a language that is not a pack is an entry.
        { "<resource><group>" + Pack("en", "<A>x</A>") + "</group></resource>", SystemLanguage.English, "A", "" },
        { "<other>" + Pack("en", "<A>x</A>") + "</other>", SystemLanguage.English, "A", "" },
        { Doc(Pack("en", "<!--note-->")), SystemLanguage.English, "#comment", "note" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_takes_the_pack_of_the_system_language_and_the_caption_under_its_exact_key(
        string xml, SystemLanguage language, string key, string expected)
    {
        using var languages = new Languages(xml, language);

        Assert.Equal(expected, languages.Manager.Text(key));
        // A blank caption is an ordinary result here: neither a missing key nor a missing pack is
        // logged.
        Assert.Empty(languages.Errors);
    }

    [Fact]
    public void The_file_is_read_on_the_first_request_only_and_the_pack_follows_the_language_at_each_call()
    {
        using var languages = new Languages(Both);
        Assert.Equal("Title", languages.Manager.Text("TITLE"));

        // The new file has no Korean pack and another English title. Still getting the old title,
        // and then the Korean one, proves that both packs were kept from the first read while the
        // language is looked up at each call.
        languages.Host.World.Resources.OverrideText(CoCLanguageManager.LANGUAGE_FILE, Doc(Pack("en", "<TITLE>Changed</TITLE>")));
        Assert.Equal("Title", languages.Manager.Text("TITLE"));

        languages.Host.World.Device.SystemLanguage = SystemLanguage.Korean;
        Assert.Equal("제목", languages.Manager.Text("TITLE"));
    }

    /// <summary>
    /// An unclosed root, an empty text and a document type with an entity each count as unreadable.
    /// The second request must not log again, so a failed read is remembered just as a good one is.
    /// </summary>
    [Theory]
    [InlineData("<resource><language><pack>en</pack><TITLE>Title</TITLE>")]
    [InlineData("")]
    [InlineData("<!DOCTYPE resource [<!ENTITY x \"Title\">]><resource><language><pack>en</pack><TITLE>&x;</TITLE></language></resource>")]
    public void A_file_that_cannot_be_parsed_is_logged_once_and_leaves_captions_blank(string xml)
    {
        using var languages = new Languages(xml);

        Assert.Equal("", languages.Manager.Text("TITLE"));
        Assert.Equal("", languages.Manager.Text("TITLE"));
        Assert.Single(languages.Errors);
    }

    [Fact]
    public void A_missing_file_is_logged_once_and_leaves_captions_blank()
    {
        // Declared before the fixture so that it is disposed after it: the folder outlives the
        // host that reads from it.
        using var empty = new TempFolder();
        using var languages = new Languages(null, resourcesFolder: empty.Path);

        Assert.Equal("", languages.Manager.Text("TITLE"));
        Assert.Equal("", languages.Manager.Text("MENU_PLAY"));
        Assert.Single(languages.Errors, e => e.Contains(CoCLanguageManager.LANGUAGE_FILE));
    }

    /// <summary>
    /// The repeat comes once inside a single pack and once as a second pack with the same code.
    /// Both give one error, and the rest of the file stays usable.
    /// </summary>
    [Theory]
    [InlineData("<resource><language><pack>en</pack><TITLE>First</TITLE><TITLE>Second</TITLE></language></resource>")]
    [InlineData("<resource><language><pack>en</pack><TITLE>First</TITLE></language><language><pack>en</pack><TITLE>Second</TITLE></language></resource>")]
    public void A_repeated_key_or_pack_keeps_the_first_and_is_logged(string xml)
    {
        using var languages = new Languages(xml);

        Assert.Equal("First", languages.Manager.Text("TITLE"));
        Assert.Single(languages.Errors);
    }
}
