using ReflexRings.Engine;
using ReflexRings.Game.Tests.Framework;

namespace ReflexRings.Game.Tests.Framework3;

/// <summary>
/// The framework host with the root's run flag, its singleton state and the screen ratio reset before and
/// after, so each test is a fresh run of the application. The sandbox gets the shipped sounds.
/// </summary>
public sealed class RootHost : IDisposable
{
    private RootHost(FwHost fw) => Fw = fw;

    public FwHost Fw { get; }

    public HeadlessHost Host => Fw.Host;

    public World World => Fw.World;

    public List<string> Lines => Fw.Lines;

    /// <summary>Starts on an empty scene; <paramref name="scenes"/> registers the scenes a test loads itself.</summary>
    public static RootHost Start(Action<SceneCatalog>? scenes = null, Action<string>? resources = null)
    {
        ResetRun();
        return new RootHost(FwHost.Start(scenes, resources: resources));
    }

    /// <summary>The real sandbox scene, loaded with an empty log capture before it.</summary>
    public static RootHost StartSandbox()
    {
        var root = Start(resources: CopyShippedSounds);
        FrameworkSandboxScene.Install(root.World);
        root.Host.Load(FrameworkSandboxScene.NAME);
        return root;
    }

    public void Load(string scene) => Host.Load(scene);

    public void Dispose()
    {
        Fw.Dispose();
        ResetRun();
    }

    private static void ResetRun()
    {
        FwCApplicationMain.ResetRunForTests();
        FwCSingleton<FwCApplicationMain>.ResetForTests();
        FwCSetting.SetScreenRate(0f);
    }

    private static void CopyShippedSounds(string folder)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        foreach (var file in Directory.GetFiles(shipped, "*.wav", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, "Sounds", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
