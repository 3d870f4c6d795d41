/*
 * Checks the macOS release zips without a Mac, by reading their entries as bytes. Open gets the
 * archive from MacBuild.Shared, which builds on first use, and skips or fails the test when there
 * is none. The main theory reads Info.plist first, because the paths of the executable and the
 * icon are made from its values, and then passes the files to MachO to check architecture and
 * signature. Plist and IcnsHoldsPngs parse just as much of their formats as the assertions need.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml;

namespace ReflexRings.Desktop.Tests.Release;

// The macOS archives as a Mac would open them, read on this machine: a zip holding the app bundle and
// the players' files, the bundle's Info.plist, icon, code and resources where macOS and the program look.
public sealed class MacBundleTests
{
    private const string App = "reflex-rings/ReflexRings.app/Contents/";

    public static TheoryData<string, uint> Architectures => new()
    {
        { "osx-arm64", MachO.Arm64 },
        { "osx-x64", MachO.X64 },
    };

    [SkippableTheory]
    [MemberData(nameof(Architectures))]
    public void The_zip_holds_an_app_bundle_whose_plist_icon_code_and_resources_are_where_macos_and_the_game_look(string rid, uint cpu)
    {
        using ZipArchive zip = Open(rid);
        Dictionary<string, string> plist = Plist(Read(zip, App + "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("ReflexRings", plist["CFBundleExecutable"]);
        // Two or three numeric parts: 1.2 and 1.2.3 pass, 1.2.3-beta does not.
        Assert.Matches(@"^\d+\.\d+(\.\d+)?$", plist["CFBundleShortVersionString"]);
        Assert.False(string.IsNullOrEmpty(plist["CFBundleIdentifier"]));

        // The path comes from the plist's value, so a renamed program with a stale plist fails
        // here.
        ZipArchiveEntry executable = zip.GetEntry(App + "MacOS/" + plist["CFBundleExecutable"])
            ?? throw new Xunit.Sdk.XunitException("no executable where CFBundleExecutable points");
        // The upper 16 bits of the attributes hold the Unix mode. The mask is octal 111, the
        // execute bits of owner, group and others, and all three must be set: 755 passes, 744 does
        // not.
        Assert.True(((executable.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, "the program is executable once unzipped");
        // The plist names the icon without its extension.
        IcnsHoldsPngs(Read(zip, App + "Resources/" + plist["CFBundleIconFile"] + ".icns"));

        // What the program reads from its shipped folder, which inside a bundle is Contents/Resources.
        Assert.Contains(zip.Entries, e => e.FullName.StartsWith(App + "Resources/Resources/Fonts/", StringComparison.Ordinal) && e.Name.EndsWith(".ttf", StringComparison.Ordinal));
        Assert.NotNull(zip.GetEntry(App + "Resources/Icon/reflex-rings-64.png"));
        foreach (string beside in new[] { "README.txt", "LICENSE", "OFL.txt", "THIRD-PARTY-NOTICES.txt" })
        {
            Assert.NotNull(zip.GetEntry("reflex-rings/" + beside));
        }

        // Contents/MacOS holds code only, every piece of it for this bundle's architecture, and the
        // native libraries the program loads from its own folder.
        var code = zip.Entries.Where(e => e.FullName.StartsWith(App + "MacOS/", StringComparison.Ordinal) && e.Name.Length > 0).ToList();
        Assert.Contains(code, e => e.Name == "libraylib.dylib");
        Assert.Contains(code, e => e.Name == "libe_sqlite3.dylib");
        // Problems are gathered and asserted once at the end, so a single run names every bad
        // file.
        var wrong = new List<string>();
        // Goes through the whole zip, so that a library that strayed out of Contents/MacOS is
        // still checked for architecture and signature. Directory entries have an empty Name and
        // are left out.
        foreach (ZipArchiveEntry entry in zip.Entries.Where(e => e.Name.Length > 0))
        {
            byte[] bytes = Read(zip, entry.FullName);
            bool inMacOs = code.Contains(entry);
            if (!MachO.Is(bytes))
            {
                if (inMacOs)
                {
                    wrong.Add(entry.FullName + ": not code, in Contents/MacOS");
                }

                continue;
            }

            var slices = MachO.Slices(bytes);
            // A universal file passes if one of its slices fits. If none does, the signature check
            // below sees an empty set, which All accepts, so the file is reported once.
            if (!slices.Any(s => s.Cpu == cpu))
            {
                wrong.Add($"{entry.FullName}: {string.Join(", ", slices.Select(s => s.Cpu.ToString("x")))}, not {cpu:x}");
            }

            // Apple silicon runs no unsigned code at all; on Intel the program itself is signed all the same.
            if ((cpu == MachO.Arm64 || entry == executable) && !slices.Where(s => s.Cpu == cpu).All(s => s.Signed))
            {
                wrong.Add(entry.FullName + ": no code signature");
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    [SkippableTheory]
    [MemberData(nameof(Architectures))]
    public void A_bundle_signed_as_a_whole_carries_its_seal(string rid, uint cpu)
    {
        // The shared theory data supplies the architecture too, so the parameter has to be there.
        _ = cpu;
        using ZipArchive zip = Open(rid);
        // Must come after Open: Sealed only looks for a message in the build log, so it is also
        // true for the empty log of a build that was skipped.
        Skip.IfNot(MacBuild.Shared.Sealed, "neither codesign nor rcodesign on this machine: the bundles were built without their seal");
        Dictionary<string, string> seal = Plist(Read(zip, App + "_CodeSignature/CodeResources"));
        // The value is a nested dictionary, kept as raw XML; only the presence of its key matters.
        Assert.Contains("files2", seal.Keys);
    }

    [SkippableFact]
    public void The_players_readme_says_how_to_open_an_app_that_is_not_notarised()
    {
        string? root = ReleaseBuild.FindRepoRoot();
        Skip.If(root is null, "not inside the source tree");
        string readme = File.ReadAllText(Path.Combine(root!, "tools", "release", "README.txt"));
        Assert.Contains("ReflexRings.app", readme);
        Assert.Contains("Open Anyway", readme);
    }

    private static ZipArchive Open(string rid)
    {
        MacBuild build = MacBuild.Shared;
        Skip.If(build.SkipReason is not null, build.SkipReason);
        Assert.True(build.Failure is null, build.Failure);
        // The lookup finds its key because MacBuild sets Failure unless it has one archive for
        // each identifier. The caller disposes the zip.
        return ZipFile.OpenRead(build.Archives[rid]);
    }

    private static byte[] Read(ZipArchive zip, string name)
    {
        ZipArchiveEntry entry = zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the archive");
        using Stream stream = entry.Open();
        // Copied whole into memory because the parsers jump to offsets.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    // The top dictionary of an XML property list, its values as text (a nested value as its inner XML).
    private static Dictionary<string, string> Plist(byte[] bytes)
    {
        var document = new XmlDocument { XmlResolver = null };
        // Property lists usually carry a DOCTYPE, which XmlReader's default settings reject with
        // an exception. Ignore skips it, and the null resolver keeps the document from fetching
        // anything external.
        using (var reader = XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore }))
        {
            document.Load(reader);
        }

        Assert.Equal("plist", document.DocumentElement!.Name);
        XmlElement dict = document.DocumentElement["dict"] ?? throw new Xunit.Sdk.XunitException("the plist holds no dict");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only elements are kept, so that whitespace and comments cannot shift the alternation of
        // key and value.
        var children = dict.ChildNodes.OfType<XmlElement>().ToList();
        for (int i = 0; i + 1 < children.Count; i += 2)
        {
            Assert.Equal("key", children[i].Name);
            // InnerText decodes entities in a string. Another type keeps its markup, so an empty
            // element such as true gives "" and its name is lost.
            values[children[i].InnerText] = children[i + 1].Name is "string" ? children[i + 1].InnerText : children[i + 1].InnerXml;
        }

        return values;
    }

    // An icns file: "icns", its length, then entries of a type and a length; the PNG-holding types carry PNG data.
    private static void IcnsHoldsPngs(byte[] icns)
    {
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The stored length is big-endian and counts the whole file, its 8-byte header included.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<uint>();
        for (int at = 8; at < icns.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8 bytes of type and length. Requiring more than 8
            // also makes each pass move forward, so the loop ends.
            Assert.True(length > 8 && at + length <= icns.Length, "an icns entry runs past the file");
            ReadOnlySpan<byte> png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']), "a PNG entry");
            // A PNG's width is at offset 16, after the 8-byte signature and the length and type of
            // its first chunk, 4 bytes each.
            sizes.Add(BinaryPrimitives.ReadUInt32BigEndian(png[16..]));
            at += length;
        }

        Assert.Contains(256u, sizes);
    }
}
