using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Release;

// The standalone ranking server from its release archive (NativeAOT), run with nothing but its folder:
// it listens, stores a submission in its SQLite file, answers the ranking and its page with it and stops cleanly.
[Collection(Window.WindowCollection.Name)]
public sealed partial class ReleasedServerTests(ITestOutputHelper output)
{
    private const string Submission =
        "name=Kimm&score=0.500000&platform=Windows&count_1=0.500000&count_2=0.000000&count_3=0.000000&count_4=0.000000"
        + "&count_5=0.000000&count_6=0.000000&count_7=0.000000&count_8=0.000000&count_9=0.000000&count_10=0.000000";

    [SkippableFact]
    public async Task The_unpacked_server_stores_a_submission_in_sqlite_and_ranks_it()
    {
        Skip.If(ReleaseBuild.Shared.SkipReason is not null, ReleaseBuild.Shared.SkipReason);
        Assert.True(ReleaseBuild.Shared.Failure is null, ReleaseBuild.Shared.Failure);
        using var server = new PlayerRun(ReleaseBuild.Shared.ServerArchive!, "reflex-rings-server");
        string db = Path.Combine(server.Root, "ranking.db");
        using Process process = Process.Start(server.StartInfo("ReflexRings.RankServer", "--db", "sqlite:" + db, "--urls", "http://127.0.0.1:0"))!;
        var serverOutput = new ServerOutput(process);
        try
        {
            string url = await serverOutput.Listening.WaitAsync(TimeSpan.FromSeconds(30));
            using var http = new HttpClient();
            using var form = new StringContent(Submission, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            var stored = await http.PostAsync(url + "/new_update", form);
            string answer = await stored.Content.ReadAsStringAsync();
            string ranking = await http.GetStringAsync(url + "/new_rank");

            Assert.Contains("place 1", answer);
            Assert.StartsWith("[{\"name\":\"Kimm\",\"score\":\"0.500000\"", ranking);
            Assert.True(File.Exists(db));

            // The ranking page, drawn on the server from the same store, and the style sheet it links,
            // read from the resources built into the executable.
            string page = await http.GetStringAsync(url + "/");
            Assert.Contains("Kimm", page);
            string css = StyleSheetLink().Match(page) is { Success: true } link ? link.Groups[1].Value : throw new Xunit.Sdk.XunitException("no style sheet link in the page:\n" + page);
            string style = await http.GetStringAsync(url + css);
            Assert.Contains("/page/rings.ttf?v=", style);
        }
        finally
        {
            Kill(process.Id, 15);
            Assert.True(process.WaitForExit(30_000), "the server stops on SIGTERM");
            output.WriteLine(serverOutput.Text);
        }

        Assert.Equal(0, process.ExitCode);
    }

    [GeneratedRegex("<link rel=\"stylesheet\" href=\"([^\"]+)\"")]
    private static partial Regex StyleSheetLink();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
