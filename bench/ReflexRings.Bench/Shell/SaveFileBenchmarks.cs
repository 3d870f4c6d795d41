using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Shell;

/// <summary>
/// One save of the player record (temporary file, flush to disk, move over the old one) and one load, on
/// the real scene's root. A save runs on the main thread when a name is entered or a best score is set.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private HeadlessHost _host = null!;
    private CoCMain _main = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Log.Capture = false;
        GameInstaller.Install(_host.World);
        _host.Load(GameScene.NAME);
        _host.RunFrames(2);
        _main = CoCMain.Find(_host.World)!;
        _main.m_User.m_YourName = "김철수님";
        _main.m_User.m_Score = 3.25f;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Save() => _main.Save();

    [Benchmark]
    public bool Load() => _main.Load();
}
