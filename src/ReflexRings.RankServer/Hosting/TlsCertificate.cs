using System.Security.Cryptography.X509Certificates;

namespace ReflexRings.RankServer.Hosting;

/// <summary>The operator's certificate for listening on https://.</summary>
internal static class TlsCertificate
{
    /// <summary>Reads a PEM certificate (its chain may follow it) and its PEM private key.</summary>
    public static X509Certificate2 Load(string certificatePath, string keyPath)
    {
        using var pem = X509Certificate2.CreateFromPemFile(certificatePath, keyPath);
        // A PEM key is ephemeral; some platforms' TLS stacks only take a key that went through PKCS#12.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
