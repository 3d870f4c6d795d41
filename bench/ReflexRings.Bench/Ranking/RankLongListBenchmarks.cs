using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Ranking;

/// <summary>
/// The ranking screen's frames with long lists on the headless host, one frame per invocation so that Max is the
/// worst frame: the frame in which the list arrives (parse, rows built, the previous list's rows destroyed), a
/// frame that scrolls one view further, a frame that jumps between the ends (every built row rebound), and the
/// frame that leaves the screen. Lists: 1,000 server-like entries; server-like entries up to the answer cap; and
/// the most entries the cap admits ("{}" elements).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
[MaxColumn]
[MemoryDiagnoser]
public class RankLongListBenchmarks
{
    private HeadlessHost _host = null!;
    private CoCRank _rank = null!;
    private UiScrollList _scroll = null!;
    private SceneObject _panel = null!;
    private string _list = "";
    private bool _atEnd;

    [Params("1000 entries", "cap, server-like entries", "cap, empty entries", "cap, one long name")]
    public string List { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _list = List switch
        {
            "1000 entries" => ServerLike(1000),
            "cap, server-like entries" => FillCap(ServerLikeEntry),
            "cap, one long name" => "[{\"name\":\"" + new string('W', global::ReflexRings.Engine.WebRequest.DefaultMaxBodyBytes - 40) + "\",\"score\":\"1.000000\"}]",
            _ => FillCap(_ => "{}"),
        };
        _host = new HeadlessHost();
        _host.World.Log.Capture = false;
        // Nothing listens there: each showing ends with the dash rows, without waiting on a server.
        GameInstaller.Install(_host.World, new GameSettings { RankServer = ClosedAddress() });
        _host.Load(GameScene.NAME);
        _host.RunFrames(1);
        CoCMain.Find(_host.World)!.SetState(EMainState.RANK);
        _rank = _host.Get<CoCRank>("rank");
        _panel = _host.Find("rank");
        _scroll = _host.Get<UiScrollList>("rank/list");
        WaitForDashRows();
        _host.RunSeconds(1f);
        Console.WriteLine($"// {List}: {Encoding.UTF8.GetByteCount(_list)} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Targets = [nameof(ScrollsOneView), nameof(JumpsBetweenTheEnds)])]
    public void ListShown()
    {
        if (_rank.RowCount < 100)
        {
            _rank.RankUpdate(_list);
            _host.RunFrame();
        }
    }

    [IterationSetup(Target = nameof(Leaves))]
    public void ShownAgain()
    {
        _panel.SetActive(true);
        WaitForDashRows();
        _rank.RankUpdate(_list);
        _host.RunFrame();
    }

    [Benchmark]
    public int ListArrives()
    {
        _rank.RankUpdate(_list);
        _host.RunFrame();
        return _rank.RowCount;
    }

    [Benchmark]
    public float ScrollsOneView()
    {
        float next = _scroll.Offset + _scroll.ViewHeight;
        _scroll.ScrollTo(next > _scroll.ContentHeight - _scroll.ViewHeight ? 0 : next);
        _host.RunFrame();
        return _scroll.Offset;
    }

    [Benchmark]
    public float JumpsBetweenTheEnds()
    {
        _atEnd = !_atEnd;
        _scroll.ScrollTo(_atEnd ? float.MaxValue : 0);
        _host.RunFrame();
        return _scroll.Offset;
    }

    [Benchmark]
    public int Leaves()
    {
        _panel.SetActive(false);
        _host.RunFrame();
        return _rank.RowCount;
    }

    private void WaitForDashRows()
    {
        if (!_host.RunUntil(() => _rank.RowCount >= CoCRank.MIN_ROWS, 5000))
        {
            throw new InvalidOperationException("the ranking screen never filled its list");
        }
    }

    private static string ServerLikeEntry(int i)
    {
        var entry = new StringBuilder();
        entry.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"player {i + 1:D5}\",\"score\":\"{9.5 - i * 1e-4:N6}\"");
        for (int k = 1; k <= 10; k++)
        {
            entry.Append(CultureInfo.InvariantCulture, $",\"count_{k}\":{0.95 - k * 0.01 - i % 7 * 1e-6:0.000000}");
        }

        return entry.Append('}').ToString();
    }

    private static string ServerLike(int count) => "[" + string.Join(",", Enumerable.Range(0, count).Select(ServerLikeEntry)) + "]";

    /// <summary>As many entries as fit in the answer cap.</summary>
    private static string FillCap(Func<int, string> entry)
    {
        var json = new StringBuilder("[");
        int bytes = 2; // the brackets
        for (int i = 0; ; i++)
        {
            var next = (i > 0 ? "," : "") + entry(i);
            bytes += Encoding.UTF8.GetByteCount(next);
            if (bytes > global::ReflexRings.Engine.WebRequest.DefaultMaxBodyBytes)
            {
                break;
            }

            json.Append(next);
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
