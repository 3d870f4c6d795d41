using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace ReflexRings.RankServer.Hosting;

/// <summary>The operator's certificate for listening on https://.</summary>
internal static class TlsCertificate
{
    /// <summary>Reads a PEM certificate (its chain may follow it) and its PEM private key; a pair that cannot be
    /// used is a <see cref="TlsCertificateException"/> saying what is wrong with it.</summary>
    public static X509Certificate2 Load(string certificatePath, string keyPath)
    {
        X509Certificate2 pem;
        try
        {
            pem = X509Certificate2.CreateFromPemFile(certificatePath, keyPath);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new TlsCertificateException(Diagnose(certificatePath, keyPath, ex), ex);
        }
        using (pem)
        {
            // A PEM key is ephemeral; some platforms' TLS stacks only take a key that went through PKCS#12.
            return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        }
    }

    // The runtime says the same for a malformed key and for a key of another certificate: tell them apart.
    private static string Diagnose(string certificatePath, string keyPath, Exception failure)
    {
        try
        {
            using var alone = X509Certificate2.CreateFromPem(File.ReadAllText(certificatePath));
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return $"cannot use the certificate '{certificatePath}': {ex.Message}";
        }
        string keyText;
        try
        {
            keyText = File.ReadAllText(keyPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot read the key '{keyPath}': {ex.Message}";
        }
        if (!IsPrivateKey(keyText))
        {
            return $"'{keyPath}' holds no PEM private key (RSA or EC) ({failure.Message})";
        }
        return $"the key in '{keyPath}' does not belong to the certificate in '{certificatePath}'";
    }

    private static bool IsPrivateKey(string pem)
    {
        foreach (var algorithm in new Func<AsymmetricAlgorithm>[] { RSA.Create, ECDsa.Create })
        {
            using var key = algorithm();
            try
            {
                key.ImportFromPem(pem);
                return true;
            }
            catch (Exception ex) when (ex is CryptographicException or ArgumentException)
            {
                // Not this kind of key.
            }
        }
        return false;
    }
}

/// <summary>The TLS certificate or key given cannot serve: missing, unreadable, or not a pair.</summary>
public sealed class TlsCertificateException : Exception
{
    public TlsCertificateException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
