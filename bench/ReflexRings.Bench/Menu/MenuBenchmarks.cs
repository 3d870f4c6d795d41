using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Menu;

/// <summary>
/// The menu in steady state: one headless frame of the real scene while the five rings animate, and one
/// caption lookup. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private HeadlessHost _host = null!;
    private CoCLanguageManager _languages = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Log.Capture = false;
        GameInstaller.Install(_host.World);
        _host.World.Device.SystemLanguage = SystemLanguage.English;
        _host.Load(GameScene.NAME);
        _host.RunFrames(120); // past start-up, rings mid-cycle
        _languages = CoCMain.Find(_host.World)!.m_LanguageManager!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MenuFrame() => _host.RunFrame();

    [Benchmark]
    public string CaptionLookup() => _languages.Text(CoCText.HELP_YOUR_NAME);
}
