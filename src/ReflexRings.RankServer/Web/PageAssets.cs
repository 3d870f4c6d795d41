using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace ReflexRings.RankServer.Web;

/// <summary>One served file: its bytes (and gzip when that is smaller), its type and the tag of its content.</summary>
internal sealed record PageAsset(string Name, string ContentType, byte[] Bytes, byte[]? Gzip, string ETag)
{
    /// <summary>The first hex digits of the content hash: the page links "?v=" this, so a changed file is a new address.</summary>
    public string Version => ETag[1..13];
}

/// <summary>
/// The page's script, style sheet, icon and font, built into the server so the page needs nothing from anywhere
/// else. Read once at start; the links carry a content hash, so browsers may keep them for a year.
/// </summary>
internal sealed class PageAssets
{
    public const string PathPrefix = "/page/";

    private static readonly (string File, string ContentType, bool Compress)[] Files =
    [
        ("rank.js", "text/javascript; charset=utf-8", true),
        ("rank.css", "text/css; charset=utf-8", true),
        ("icon.svg", "image/svg+xml", true),
        ("tracks.svg", "image/svg+xml", true),
        ("rings.ttf", "font/ttf", true),
    ];

    private readonly Dictionary<string, PageAsset> _assets = new(StringComparer.Ordinal);

    private PageAssets()
    {
    }

    public static PageAssets Load()
    {
        var assets = new PageAssets();
        // The style sheet last: it links the font and the ring tracks by their versioned addresses.
        foreach (var (file, type, compress) in Files.OrderBy(f => f.File == "rank.css"))
        {
            var bytes = ReadResource(file);
            if (file == "rank.css")
            {
                var css = Encoding.UTF8.GetString(bytes)
                    .Replace("{{rings.ttf}}", assets.Url("rings.ttf"), StringComparison.Ordinal)
                    .Replace("{{tracks.svg}}", assets.Url("tracks.svg"), StringComparison.Ordinal);
                bytes = Encoding.UTF8.GetBytes(css);
            }
            assets._assets[file] = Make(file, type, bytes, compress);
        }
        return assets;
    }

    public bool TryGet(string name, out PageAsset asset) => _assets.TryGetValue(name, out asset!);

    /// <summary>A served file's address with its content version, e.g. "/page/rank.js?v=3fa9c1e0d2b4".</summary>
    public string Url(string name) => PathPrefix + name + "?v=" + _assets[name].Version;

    /// <summary>A strong tag over the content: the first 16 bytes of its SHA-256 in hex, quoted.</summary>
    public static string TagOf(ReadOnlySpan<byte> bytes, string? salt = null)
    {
        Span<byte> hash = stackalloc byte[32];
        if (salt is null)
        {
            SHA256.HashData(bytes, hash);
        }
        else
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(bytes);
            sha.AppendData(Encoding.UTF8.GetBytes(salt));
            sha.GetHashAndReset(hash);
        }
        return "\"" + Convert.ToHexStringLower(hash[..16]) + "\"";
    }

    public static byte[] Compress(byte[] bytes)
    {
        using var compressed = new MemoryStream(bytes.Length / 3 + 64);
        using (var gzip = new GZipStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(bytes);
        }
        return compressed.ToArray();
    }

    private static PageAsset Make(string file, string type, byte[] bytes, bool compress)
    {
        var gzip = compress ? Compress(bytes) : null;
        if (gzip is not null && gzip.Length >= bytes.Length)
        {
            gzip = null;
        }
        return new PageAsset(file, type, bytes, gzip, TagOf(bytes));
    }

    private static byte[] ReadResource(string file)
    {
        var name = "ReflexRings.RankServer.Web.Assets." + file;
        using var stream = typeof(PageAssets).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("the server is built without its page file " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
