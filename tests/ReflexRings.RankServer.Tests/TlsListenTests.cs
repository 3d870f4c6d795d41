/*
 * Checks both sides of the rank server's HTTPS setup: serving with a supplied certificate, and
 * rejecting an https address that has none. The first test writes a throwaway certificate and key
 * to a temporary folder, starts a real host on them, then posts a game and reads the ranking back
 * over TLS. The second stops at command-line parsing, so no port is opened.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class TlsListenTests
{
    [Fact]
    public async Task The_server_takes_games_over_https_with_the_operators_certificate()
    {
        var folder = Directory.CreateTempSubdirectory("reflex-tls-").FullName;
        try
        {
            // The usings inside this try are disposed before the finally runs, so client, host and
            // database are gone when the folder is deleted.
            using var certificate = SelfSigned();
            var certPath = Path.Combine(folder, "cert.pem");
            var keyPath = Path.Combine(folder, "key.pem");
            await File.WriteAllTextAsync(certPath, certificate.ExportCertificatePem());
            await File.WriteAllTextAsync(keyPath, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
            await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
            // Port 0 lets the OS pick a free port, so the client must take its address from
            // host.BaseAddress, not from Urls.
            await using var host = await RankServerHost.StartAsync(new RankServerOptions
            {
                Database = db.Database,
                Urls = "https://127.0.0.1:0",
                TlsCertificatePath = certPath,
                TlsKeyPath = keyPath,
                LogOutput = TextWriter.Null,
            });
            using var handler = new HttpClientHandler
            {
                // Trust exactly the certificate the server was given, as a client pinned to it would.
                ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
            };
            using var client = new HttpClient(handler) { BaseAddress = host.BaseAddress };

            Assert.Equal("https", host.BaseAddress.Scheme);
            using var response = await client.PostAsync("/new_update", GameForm.Scoring("secure", 1f).ToContent());
            Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
            // GetStringAsync throws on a non-success status, so this also checks that the ranking
            // request succeeded.
            Assert.Contains("\"secure\"", await client.GetStringAsync("/new_rank"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_https_address_without_a_certificate_is_refused_at_start()
    {
        // Parse reports the refusal through its result: Options is null and Error names the
        // missing option.
        var parsed = Hosting.RankServerCommandLine.Parse(["--urls", "https://127.0.0.1:5443"]);
        Assert.Null(parsed.Options);
        Assert.Contains("--tls-cert", parsed.Error);
    }

    private static X509Certificate2 SelfSigned()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Starting validity five minutes back means the certificate is already valid when first
        // used.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }
}
