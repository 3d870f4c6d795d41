using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Playwright;
using ReflexRings.RankServer;

namespace ReflexRings.Bench.RankPage;

/// <summary>
/// The ranking page in Debian's chromium, as a console mode of the bench program (a browser does not fit
/// BenchmarkDotNet's harness): first paint and first contentful paint from the browser's paint timing, cold (a
/// fresh browser context, nothing cached) and warm (a reload that revalidates), with and without JavaScript;
/// and how long a new best takes to show on an open page (submission acknowledged to row drawn).
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/ReflexRings.Bench -- page-figures</c></remarks>
internal static class RankPageFigures
{
    public const string Command = "page-figures";

    private const int Rounds = 15;
    private const int FreshRounds = 10;

    public static int Run()
    {
        RunAsync().GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "reflex-page-figures-" + Guid.NewGuid().ToString("N"));
        await using var host = await RankServerHost.StartAsync(new RankServerOptions
        {
            Database = RankDatabase.Sqlite(Path.Combine(folder, "ranking.db")),
            LogOutput = TextWriter.Null,
            SubmitRateLimit = 1_000_000,
            // The least a page can be: what the browser costs on this machine whatever the server sends.
            MapExtraEndpoints = endpoints => endpoints.MapGet("/baseline", context =>
            {
                context.Response.ContentType = "text/html; charset=utf-8";
                return context.Response.WriteAsync("<!DOCTYPE html><html lang=\"en\"><title>ok</title><p>ok</p></html>");
            }),
        });
        try
        {
            using var client = new HttpClient { BaseAddress = host.BaseAddress };
            for (var i = 0; i < 100; i++)
            {
                await Submit(client, "player" + i.ToString("D3", CultureInfo.InvariantCulture), 0.04f * (i + 1));
            }
            using var playwright = await Playwright.CreateAsync();
            await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = File.Exists("/usr/bin/chromium") ? "/usr/bin/chromium" : "chromium",
                Headless = true,
                Args = ["--disable-dev-shm-usage", "--no-sandbox"],
            });
            Console.WriteLine($"chromium {browser.Version}, page of 100 rows at {host.BaseUrl}/");
            foreach (var (path, javaScript) in new[] { ("/baseline", true), ("/", true), ("/", false) })
            {
                var cold = new List<(double Fp, double Fcp)>();
                var warm = new List<(double Fp, double Fcp)>();
                for (var round = 0; round < Rounds; round++)
                {
                    await using var context = await browser.NewContextAsync(new() { JavaScriptEnabled = javaScript, Locale = "ko-KR" });
                    var page = await context.NewPageAsync();
                    await page.GotoAsync(host.BaseUrl + path, new() { WaitUntil = WaitUntilState.Load });
                    cold.Add(await PaintAsync(page));
                    await page.ReloadAsync(new() { WaitUntil = WaitUntilState.Load });
                    warm.Add(await PaintAsync(page));
                }
                var js = (path == "/baseline" ? "a bare page" : "the page") + (javaScript ? ", script on " : ", script off");
                Console.WriteLine($"{js}  cold: first paint {Median(cold.Select(c => c.Fp))} ms, first contentful paint {Median(cold.Select(c => c.Fcp))} ms (median of {Rounds}; max {cold.Max(c => c.Fcp):0.0})");
                Console.WriteLine($"{js}  warm: first paint {Median(warm.Select(c => c.Fp))} ms, first contentful paint {Median(warm.Select(c => c.Fcp))} ms (median of {Rounds}; max {warm.Max(c => c.Fcp):0.0})");
            }

            await using (var context = await browser.NewContextAsync())
            {
                var page = await context.NewPageAsync();
                await page.GotoAsync(host.BaseUrl + "/");
                var delays = new List<double>();
                for (var round = 0; round < FreshRounds; round++)
                {
                    var name = "fresh" + round.ToString(CultureInfo.InvariantCulture);
                    // Lands at a random moment of the page's one-second poll.
                    await Task.Delay(Random.Shared.Next(200, 1300));
                    var clock = Stopwatch.StartNew();
                    await Submit(client, name, 5f + 0.2f * round);
                    await page.WaitForFunctionAsync("n => document.querySelector('#board tbody tr .name')?.textContent === n", name,
                        new() { PollingInterval = 10, Timeout = 30_000 });
                    delays.Add(clock.Elapsed.TotalMilliseconds);
                }
                Console.WriteLine($"a new best on an open page: shown {Median(delays)} ms after the submission (median of {FreshRounds}; max {delays.Max():0})");
            }
        }
        finally
        {
            await host.StopAsync();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static async Task<(double Fp, double Fcp)> PaintAsync(IPage page)
    {
        // Paint entries are recorded once the frame is presented, a moment after load. Asked from here rather
        // than with a timer in the page: a page without JavaScript runs no timers.
        for (var tries = 0; tries < 500; tries++)
        {
            var entries = await page.EvaluateAsync<double[]>("""
                () => ['first-paint', 'first-contentful-paint']
                  .map(name => performance.getEntriesByName(name)[0])
                  .filter(entry => entry)
                  .map(entry => entry.startTime)
                """);
            if (entries.Length == 2)
            {
                return (entries[0], entries[1]);
            }
            await Task.Delay(10);
        }
        throw new InvalidOperationException("the page reported no paint");
    }

    private static async Task Submit(HttpClient client, string name, float score)
    {
        var ring = (score / 10).ToString("N6", CultureInfo.InvariantCulture);
        var fields = new List<KeyValuePair<string, string>>
        {
            new("name", name),
            new("score", (float.Parse(ring, CultureInfo.InvariantCulture) * 10).ToString("N6", CultureInfo.InvariantCulture)),
            new("platform", "Windows"),
        };
        for (var i = 1; i <= 10; i++)
        {
            fields.Add(new("count_" + i, ring));
        }
        using var response = await client.PostAsync("/new_update", new FormUrlEncodedContent(fields));
        response.EnsureSuccessStatusCode();
    }

    private static string Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2].ToString("0.0", CultureInfo.InvariantCulture);
    }
}
