using System.Text;
using Microsoft.Extensions.Primitives;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// Reads an application/x-www-form-urlencoded body with strict UTF-8: a value whose bytes (escaped or not) are
/// not UTF-8 becomes null, so that the field can be refused by name instead of being kept as its escapes or
/// as replacement characters.
/// </summary>
internal static class UrlEncodedForm
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Reads the request's whole body (Kestrel's body size limit applies while it is read) and parses it.</summary>
    public static async Task<Dictionary<string, StringValues>?> ReadAsync(Microsoft.AspNetCore.Http.HttpRequest request, int maxFields)
    {
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, request.HttpContext.RequestAborted);
        return Parse(body.GetBuffer().AsSpan(0, (int)body.Length), maxFields);
    }

    /// <summary>The fields by name, values in body order; null when the form holds more than <paramref name="maxFields"/>.</summary>
    public static Dictionary<string, StringValues>? Parse(ReadOnlySpan<byte> body, int maxFields)
    {
        var fields = new Dictionary<string, List<string?>>(StringComparer.Ordinal);
        var count = 0;
        var buffer = new byte[body.Length];
        while (body.Length > 0)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (pair.Length == 0)
            {
                continue;
            }
            if (++count > maxFields)
            {
                return null;
            }
            var equals = pair.IndexOf((byte)'=');
            var keyBytes = equals < 0 ? pair : pair[..equals];
            var valueBytes = equals < 0 ? [] : pair[(equals + 1)..];
            // A key that is not UTF-8 names no field the parser asks for; it only has to count.
            var key = Lenient.GetString(buffer, 0, Unescape(keyBytes, buffer));
            string? value;
            try
            {
                value = Strict.GetString(buffer, 0, Unescape(valueBytes, buffer));
            }
            catch (DecoderFallbackException)
            {
                value = null;
            }
            if (!fields.TryGetValue(key, out var values))
            {
                fields[key] = values = [];
            }
            values.Add(value);
        }
        return fields.ToDictionary(f => f.Key, f => new StringValues(f.Value.ToArray()), StringComparer.Ordinal);
    }

    // '+' is a space and %XX a byte; a '%' without two hex digits stays as it is, as browsers read it.
    private static int Unescape(ReadOnlySpan<byte> text, byte[] into)
    {
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var b = text[i];
            if (b == '+')
            {
                into[n++] = (byte)' ';
            }
            else if (b == '%' && i + 2 < text.Length && IsHex(text[i + 1]) && IsHex(text[i + 2]))
            {
                into[n++] = (byte)(HexValue(text[i + 1]) << 4 | HexValue(text[i + 2]));
                i += 2;
            }
            else
            {
                into[n++] = b;
            }
        }
        return n;
    }

    private static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    private static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
