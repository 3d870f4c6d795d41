using Microsoft.Playwright;

namespace ReflexRings.RankPage.Tests.Support;

/// <summary>
/// Debian's chromium driven by Playwright through its executable path; Playwright's own browser builds are never
/// downloaded. One browser for the whole test run, a fresh context (cookies, cache, script switch) per test.
/// </summary>
public sealed class Chromium : IAsyncLifetime
{
    private IPlaywright? _playwright;
    private IBrowser? _browser;

    public IBrowser Browser => _browser ?? throw new InvalidOperationException("the browser has not started");

    public async Task InitializeAsync()
    {
        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = FindExecutable(),
            Headless = true,
            // Containers give /dev/shm a few megabytes; chromium's renderer crashes on it.
            Args = ["--disable-dev-shm-usage", "--no-sandbox"],
        });
    }

    public async Task DisposeAsync()
    {
        if (_browser is not null)
        {
            await _browser.CloseAsync();
        }
        _playwright?.Dispose();
    }

    /// <summary>A new context in the given language; JavaScript can be switched off for the plain page.</summary>
    public Task<IBrowserContext> NewContextAsync(string locale = "en-US", bool javaScript = true, int width = 1280, int height = 900, float scale = 1) =>
        Browser.NewContextAsync(new BrowserNewContextOptions
        {
            Locale = locale,
            JavaScriptEnabled = javaScript,
            ViewportSize = new ViewportSize { Width = width, Height = height },
            DeviceScaleFactor = scale,
        });

    /// <summary>REFLEX_CHROMIUM, else /usr/bin/chromium, else chromium or chromium-browser on PATH.</summary>
    public static string FindExecutable()
    {
        var configured = Environment.GetEnvironmentVariable("REFLEX_CHROMIUM");
        if (!string.IsNullOrEmpty(configured))
        {
            return configured;
        }
        if (File.Exists("/usr/bin/chromium"))
        {
            return "/usr/bin/chromium";
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        throw new InvalidOperationException("no chromium found: install Debian's chromium (apt-get install chromium) or set REFLEX_CHROMIUM");
    }
}

[CollectionDefinition(Name)]
public sealed class ChromiumCollection : ICollectionFixture<Chromium>
{
    public const string Name = "chromium";
}
