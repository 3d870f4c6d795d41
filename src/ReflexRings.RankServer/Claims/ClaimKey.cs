using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace ReflexRings.RankServer.Claims;

/// <summary>
/// The install key a game sends in the "key" field: URL-safe base64 of at least 128 random bits. Only its
/// SHA-256 is kept or compared; a key that random needs no salt or slow hash to stay unguessable from its digest.
/// </summary>
internal static class ClaimKey
{
    public const string Field = RankingContract.KeyField;
    public const int MinLength = 22; // 22 base64 characters carry 132 bits
    public const int MaxLength = 128;

    /// <summary>False with a refusal when the field is malformed; true with a null hash when it is absent.</summary>
    public static bool TryRead(IReadOnlyDictionary<string, StringValues> form, out byte[]? hash, out string refusal)
    {
        hash = null;
        refusal = "";
        if (!form.TryGetValue(Field, out var values) || values.Count == 0)
        {
            return true;
        }
        if (values.Count > 1)
        {
            refusal = Field + ": given more than once";
            return false;
        }
        var key = values[0] ?? "";
        if (key.Length is < MinLength or > MaxLength || !IsUrlSafeBase64(key))
        {
            refusal = $"{Field}: expected {MinLength} to {MaxLength} characters of A-Z, a-z, 0-9, '-' and '_'";
            return false;
        }
        hash = SHA256.HashData(Encoding.ASCII.GetBytes(key));
        return true;
    }

    /// <summary>The digest a claim keeps of the address it came from, to count an address's claims of a day without
    /// keeping the address itself; null without one. IPv4 and IPv4-mapped IPv6 are one address.</summary>
    public static byte[]? AddressHash(System.Net.IPAddress? address)
    {
        if (address is null)
        {
            return null;
        }
        var plain = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        return SHA256.HashData(Encoding.ASCII.GetBytes("claim address " + plain));
    }

    private static bool IsUrlSafeBase64(string key)
    {
        foreach (var c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                return false;
            }
        }
        return true;
    }
}
