using System.Globalization;
using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Ranking;

/// <summary>Steps and looks at the ranking screen of a running game.</summary>
internal static class RankScreen
{
    // Network answers arrive in real time; the frames in between are cheap.
    private const int NetworkFrames = 5000;

    public static CoCRank Rank(this TestGame game) => game.Get<CoCRank>("rank");

    /// <summary>The rows in the list now, top to bottom (rows asked to be removed not counted).</summary>
    public static List<CoCRankCell> Rows(this TestGame game)
    {
        var rows = new List<CoCRankCell>();
        foreach (var child in game.Rank().m_ContentRank.Children)
        {
            if (!child.IsRemovalPending && !child.IsRemoved)
            {
                rows.Add(child.GetComponent<CoCRankCell>()!);
            }
        }

        return rows;
    }

    /// <summary>Asks the game root for the ranking screen and runs until its panel is shown and the fade has cleared.</summary>
    public static void OpenRanking(this TestGame game)
    {
        game.RunFrames(1); // the root settles on the menu in its first frame; a player cannot ask before that
        game.Main.SetState(EMainState.RANK);
        Assert.True(game.RunUntil(() => game.IsShown("rank") && game.Main.m_Blend.Color.A == 0f), "the ranking panel was not shown");
    }

    /// <summary>Opens the ranking screen and waits for its list to be filled.</summary>
    public static List<CoCRankCell> OpenRankingAndWait(this TestGame game)
    {
        game.OpenRanking();
        Assert.True(game.Host.RunUntil(() => game.Rows().Count >= CoCRank.MIN_ROWS, NetworkFrames), "the list was not filled");
        game.RunFrames(1); // the rows' first frame
        return game.Rows();
    }

    /// <summary>The exit button, then until the menu is back.</summary>
    public static void LeaveRanking(this TestGame game)
    {
        game.Click("rank/exit");
        Assert.True(game.RunUntil(() => game.IsShown("menu") && !game.IsShown("rank")), "the menu did not come back");
    }

    public static float[] Fills(UiImage[] rings)
    {
        var fills = new float[rings.Length];
        for (int i = 0; i < rings.Length; i++)
        {
            fills[i] = rings[i].Fill;
        }

        return fills;
    }

    /// <summary>A ranking list as the server sends it: name, score text and ten ring scores per entry.</summary>
    public static string ListJson(params (string Name, string Score, float[] Counts)[] entries)
    {
        var list = new List<Dictionary<string, object>>();
        foreach (var (name, score, counts) in entries)
        {
            var entry = new Dictionary<string, object> { ["name"] = name, ["score"] = score };
            for (int k = 0; k < counts.Length; k++)
            {
                entry["count_" + (k + 1).ToString(CultureInfo.InvariantCulture)] = counts[k];
            }

            list.Add(entry);
        }
        return JsonSerializer.Serialize(list);
    }
}
