/*
 * Checks HTTPS hosting from both ends: a server started in-process with a certificate and key as
 * PEM files, and a child process given a pair it cannot use. SelfSigned makes every certificate,
 * and the two tests that need files write them to a temporary folder of their own. The hosted test
 * reaches the server through a client pinned to that certificate, while the child is judged by its
 * exit code and console text. The last test stops at command-line parsing and opens no port.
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
        // Created outside the try so the finally can delete it; the server and database are
        // declared inside, so they are disposed before their folder goes.
        var folder = Directory.CreateTempSubdirectory("reflex-tls-").FullName;
        try
        {
            using var certificate = SelfSigned();
            var certPath = Path.Combine(folder, "cert.pem");
            var keyPath = Path.Combine(folder, "key.pem");
            await File.WriteAllTextAsync(certPath, certificate.ExportCertificatePem());
            // The certificate's PEM export carries no private key, so the key needs a file of its
            // own.
            await File.WriteAllTextAsync(keyPath, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
            await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
            await using var host = await RankServerHost.StartAsync(new RankServerOptions
            {
                Database = db.Database,
                Urls = "https://127.0.0.1:0",
                TlsCertificatePath = certPath,
                TlsKeyPath = keyPath,
                LogOutput = TextWriter.Null,
            });
            // Default validation would reject a self-signed certificate, and the POST below would
            // fail in the handshake.
            using var handler = new HttpClientHandler
            {
                // Trust exactly the certificate the server was given, as a client pinned to it would.
                ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
            };
            // Port 0 lets the system pick a free port, so the address to call is known only from
            // the started host.
            using var client = new HttpClient(handler) { BaseAddress = host.BaseAddress };

            Assert.Equal("https", host.BaseAddress.Scheme);
            using var response = await client.PostAsync("/new_update", GameForm.Scoring("secure", 1f).ToContent());
            Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
            // GetValues throws when the header is absent, and the one-element list also fails on a
            // repeated value. The age is 365 × 24 × 60 × 60 = 31536000 seconds.
            Assert.Equal(["max-age=31536000"], response.Headers.GetValues("Strict-Transport-Security"));
            Assert.Equal(["nosniff"], response.Headers.GetValues("X-Content-Type-Options"));
            Assert.Contains("\"secure\"", await client.GetStringAsync("/new_rank"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// With true, the key file holds a valid key generated for another certificate; with false, it
    /// holds plain text. Each case must give its own reason.
    /// </summary>
    [Theory]
    [InlineData(true, "does not belong to the certificate")]
    [InlineData(false, "holds no PEM private key")]
    public async Task A_certificate_and_key_that_cannot_serve_end_the_server_with_the_reason_and_exit_1(bool wellFormed, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("reflex-tls-").FullName;
        try
        {
            using var certificate = SelfSigned();
            using var another = SelfSigned();
            var certPath = Path.Combine(folder, "cert.pem");
            var keyPath = Path.Combine(folder, "key.pem");
            await File.WriteAllTextAsync(certPath, certificate.ExportCertificatePem());
            await File.WriteAllTextAsync(keyPath, wellFormed ? another.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem() : "not a key\n");
            // A separate process is needed because the exit code and the standard error text are
            // what is tested.
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                ArgumentList =
                {
                    Path.Combine(AppContext.BaseDirectory, "ReflexRings.RankServer.dll"), "--urls", "https://127.0.0.1:0",
                    "--db", "sqlite:" + Path.Combine(folder, "ranking.db"), "--tls-cert", certPath, "--tls-key", keyPath,
                },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var process = System.Diagnostics.Process.Start(start)!;
            // Both reads start before the wait: a child blocked on a full pipe would never exit,
            // and the wait would run out.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                try
                {
                    await process.WaitForExitAsync(patience.Token);
                }
                catch (OperationCanceledException)
                {
                    // Disposing a Process does not end it, so the child is killed before the test
                    // fails and the folder is deleted.
                    process.Kill();
                    Assert.Fail("the server kept running with a certificate it cannot use");
                }
            }

            var said = await errors;
            Assert.Equal(1, process.ExitCode);
            Assert.StartsWith("ReflexRings.RankServer: --tls-cert, --tls-key: ", said);
            Assert.Contains(reason, said);
            // A .NET stack trace line begins with this text, so a raw exception dump on either
            // stream fails the test.
            Assert.DoesNotContain("   at ", said + await output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_https_address_without_a_certificate_is_refused_at_start()
    {
        var parsed = Hosting.RankServerCommandLine.Parse(["--urls", "https://127.0.0.1:5443"]);
        Assert.Null(parsed.Options);
        Assert.Contains("--tls-cert", parsed.Error);
    }

    /// <summary>
    /// Generates a new key on each call, which is why two certificates from here never share one.
    /// Validity begins five minutes back to tolerate small clock differences; the caller disposes
    /// the result.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }
}
