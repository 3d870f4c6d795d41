using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>One finished game of the history: its score, its reactions' total and count, the fastest, and when.</summary>
public readonly record struct PastGame(float Score, int SumMs, int Count, int FastestMs, DateTimeOffset At)
{
    /// <summary>The average reaction, in whole ms.</summary>
    public int AverageMs => (int)Math.Round(SumMs / (double)Count, MidpointRounding.AwayFromZero);
}

/// <summary>
/// The player's past games for the record screen: the last <see cref="KEPT"/> games that had at least one
/// reaction, oldest first. It lives in its own file in the data folder beside the save file and the recent
/// games, bounded, so it never grows with play; a damaged file reads as no games and is written afresh.
/// </summary>
public sealed class GameHistory
{
    /// <summary>The file in the data folder.</summary>
    public const string FILE_NAME = "game-history.json";

    /// <summary>How many games the history keeps: a few weeks of steady play, some 10 KB of file.</summary>
    public const int KEPT = 100;

    private readonly List<PastGame> m_Games = new();

    public IReadOnlyList<PastGame> Games => m_Games;

    public static string PathIn(World _World) => Path.Combine(_World.Files.PersistentDataPath, FILE_NAME);

    /// <summary>The game with the highest score, the earlier of equal ones; null without games.</summary>
    public int? BestGame
    {
        get
        {
            int? best = null;
            for (int i = 0; i < m_Games.Count; i++)
            {
                if (best is null || m_Games[i].Score > m_Games[best.Value].Score)
                {
                    best = i;
                }
            }
            return best;
        }
    }

    /// <summary>
    /// The trend of the average reaction: the least-squares slope over the games in ms per game (below zero is
    /// getting faster); null with fewer than two games.
    /// </summary>
    public double? TrendMsPerGame
    {
        get
        {
            int n = m_Games.Count;
            if (n < 2)
            {
                return null;
            }

            double meanX = (n - 1) / 2.0;
            double meanY = m_Games.Average(g => g.SumMs / (double)g.Count);
            double sxy = 0, sxx = 0;
            for (int i = 0; i < n; i++)
            {
                double dx = i - meanX;
                sxy += dx * (m_Games[i].SumMs / (double)m_Games[i].Count - meanY);
                sxx += dx * dx;
            }
            return sxy / sxx;
        }
    }

    /// <summary>Reads the history; a missing or damaged file is no games, a damaged one told once in the log.</summary>
    public static GameHistory Load(World _World)
    {
        var history = new GameHistory();
        var path = PathIn(_World);
        if (!File.Exists(path))
        {
            return history;
        }

        try
        {
            var games = JsonNode.Parse(File.ReadAllText(path))?["games"]?.AsArray()
                        ?? throw new JsonException("no list of games");
            foreach (var game in games)
            {
                var score = game?["score"]?.GetValue<double>() ?? double.NaN;
                int sum = game?["sumMs"]?.GetValue<int>() ?? -1;
                int count = game?["count"]?.GetValue<int>() ?? 0;
                int fastest = game?["fastestMs"]?.GetValue<int>() ?? -1;
                var at = DateTimeOffset.Parse(game?["at"]?.GetValue<string>() ?? throw new JsonException("a game without its time"),
                    CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
                if (!double.IsFinite(score) || sum < 0 || count <= 0 || fastest < 0)
                {
                    throw new JsonException("a game with an impossible value");
                }

                history.m_Games.Add(new PastGame((float)score, sum, count, fastest, at));
            }
            KeptGames.Trim(history.m_Games, KEPT);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                      or FormatException or ArgumentException)
        {
            history.m_Games.Clear();
            _World.Log.Info($"The game history '{FILE_NAME}' cannot be read ({e.Message}); starting a new one.");
        }
        return history;
    }

    /// <summary>Adds a game, or replaces the last (a continued game ending a second time); keeps the last <see cref="KEPT"/>.</summary>
    public void Add(PastGame _Game, bool _ReplaceLast)
    {
        if (_Game.Count <= 0)
        {
            return;
        }

        KeptGames.Add(m_Games, _Game, _ReplaceLast, KEPT);
    }

    /// <summary>Writes the history through a temporary file moved over the old one; a failure keeps the old file.</summary>
    public void Save(World _World)
    {
        var games = new JsonArray();
        foreach (var g in m_Games)
        {
            games.Add((JsonNode)new JsonObject
            {
                ["score"] = Math.Round((double)g.Score, 6),
                ["sumMs"] = g.SumMs,
                ["count"] = g.Count,
                ["fastestMs"] = g.FastestMs,
                ["at"] = g.At.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            });
        }
        KeptGames.Save(_World, PathIn(_World), games, "The game history", FILE_NAME);
    }
}
