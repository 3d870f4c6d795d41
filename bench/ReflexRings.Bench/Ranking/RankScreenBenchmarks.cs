using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Ranking;

/// <summary>
/// The ranking screen on the headless host: the frame in which a list of 100 entries arrives (parse, 100 rows
/// made, laid out, then destroyed again), and a steady frame with 50 rows on screen, beside the same frame on the menu.
/// </summary>
[MemoryDiagnoser]
public class RankScreenBenchmarks
{
    private HeadlessHost _host = null!;
    private HeadlessHost _menuHost = null!;
    private CoCRank _rank = null!;
    private string _list = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Log.Capture = false;
        // Nothing listens there: the first showing ends with the dash rows, without waiting on a server.
        GameInstaller.Install(_host.World, new GameSettings { RankServer = ClosedAddress() });
        _host.Load(GameScene.NAME);
        _host.RunFrames(1);
        CoCMain.Find(_host.World)!.SetState(EMainState.RANK);
        _rank = _host.Get<CoCRank>("rank");
        if (!_host.RunUntil(() => _rank.m_ContentRank.Children.Count >= CoCRank.MIN_ROWS, 5000))
        {
            throw new InvalidOperationException("the ranking screen never filled its list");
        }

        _host.RunSeconds(1f);
        _list = ListOf(100);

        _menuHost = new HeadlessHost();
        _menuHost.World.Log.Capture = false;
        GameInstaller.Install(_menuHost.World, new GameSettings { RankServer = ClosedAddress() });
        _menuHost.Load(GameScene.NAME);
        _menuHost.RunSeconds(1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _menuHost.Dispose();
    }

    /// <summary>The same game's frame on the menu, for what the engine and the other panels cost without the list.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrameOnMenu()
    {
        _menuHost.RunFrame();
        return 0;
    }

    [Benchmark]
    public int ListOf100Arrives()
    {
        // The answer replaces the rows of the one before.
        _rank.RankUpdate(_list);
        _host.RunFrame();
        return _rank.m_ContentRank.Children.Count;
    }

    [Benchmark]
    public int SteadyFrameWithRows()
    {
        _host.RunFrame();
        return _rank.m_ContentRank.Children.Count;
    }

    private static string ListOf(int count)
    {
        var json = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }

            json.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"player {i + 1}\",\"score\":\"{5f - i * 0.01f:N6}\"");
            for (int k = 1; k <= 10; k++)
            {
                json.Append(CultureInfo.InvariantCulture, $",\"count_{k}\":{(k <= 5 ? 0.9 - k * 0.05 : 0)}");
            }

            json.Append('}');
        }
        return json.Append(']').ToString();
    }

    private static string ClosedAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
