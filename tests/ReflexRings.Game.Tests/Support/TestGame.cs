using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Game.Tests.Support;

/// <summary>The real game scene on the headless host, driven in the player's words.</summary>
internal sealed class TestGame : IDisposable
{
    private TestGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CoCMain Main => CoCMain.Find(World) ?? throw new InvalidOperationException("No game root.");

    public Log Log => Host.Log;

    public string DataFolder => Host.DataFolder;

    /// <summary>
    /// Builds the game scene. <paramref name="beforeLoad"/> runs after the game is installed and before the
    /// scene is built: write a save file, override the language file, point at a server.
    /// <paramref name="resourcesFolder"/> replaces the shipped resources. The player has seen the how-to
    /// before, so the play button plays, unless <paramref name="firstRun"/> asks for a player who has not.
    /// </summary>
    public static TestGame Start(string lang = "en", int seed = 7, string? dataFolder = null,
        string? rankServer = null, Action<World>? beforeLoad = null, string? resourcesFolder = null, bool firstRun = false)
    {
        var host = new HeadlessHost(dataFolder, resourcesFolder, seed);
        var settings = new GameSettings();
        if (rankServer is not null)
        {
            settings.RankServer = rankServer;
        }

        GameInstaller.Install(host.World, settings);
        host.World.Device.SystemLanguage = lang == "ko" ? SystemLanguage.Korean : Device.FromCode(lang);
        if (!firstRun && host.World.Settings.GetBool(PlayerSettings.HOW_TO_SEEN) is null)
        {
            host.World.Settings.Set(PlayerSettings.HOW_TO_SEEN, true);
        }

        beforeLoad?.Invoke(host.World);
        host.Load(GameScene.NAME);
        return new TestGame(host);
    }

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>A tap (press and release) in the next frame, anywhere on the screen unless given.</summary>
    public void Tap(Vector2? position = null) => Host.Tap(position);

    public void Click(string path) => Host.Click(path);

    public SceneObject Find(string path) => Host.Find(path);

    public T Get<T>(string path) where T : class => Host.Get<T>(path);

    public string Label(string path) => Host.Label(path);

    public float Fill(string path) => Host.Fill(path);

    public bool IsShown(string path) => Host.IsShown(path);

    public void Dispose() => Host.Dispose();
}
