using System.IO.Compression;

namespace ReflexRings.RankServer.Ranking;

/// <summary>
/// The cached top in both forms it is served in. Compressed once per change rather than per request: the list
/// shrinks about fourfold, and on a busy server the bytes, not the work per request, are what limit it.
/// </summary>
internal sealed record RankListBody(byte[] Json, byte[] Gzip)
{
    public static RankListBody From(byte[] json)
    {
        using var compressed = new MemoryStream(json.Length / 3 + 64);
        using (var gzip = new GZipStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(json);
        }
        return new RankListBody(json, compressed.ToArray());
    }
}
