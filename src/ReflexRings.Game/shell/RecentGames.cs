using System.Text.Json;
using System.Text.Json.Nodes;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The player's last ten games that had at least one reaction, for the menu's record line: the reactions'
/// total in milliseconds and their count per game. It lives in its own file in the data folder, beside the
/// save file and never in it, whose bytes other installs and the ranking rely on.
/// </summary>
public sealed class RecentGames
{
    /// <summary>The file in the data folder.</summary>
    public const string FILE_NAME = "recent-games.json";

    /// <summary>How many games the record keeps.</summary>
    public const int KEPT = 10;

    private readonly List<(int SumMs, int Count)> m_Games = new();

    public IReadOnlyList<(int SumMs, int Count)> Games => m_Games;

    /// <summary>The average reaction over the kept games, in whole ms, or null without any.</summary>
    public int? AverageMs
    {
        get
        {
            long sum = 0, count = 0;
            foreach (var g in m_Games)
            {
                sum += g.SumMs;
                count += g.Count;
            }
            return count == 0 ? null : (int)Math.Round(sum / (double)count, MidpointRounding.AwayFromZero);
        }
    }

    public static string PathIn(World _World) => Path.Combine(_World.Files.PersistentDataPath, FILE_NAME);

    /// <summary>Reads the record; a missing or unreadable file is an empty record, told once in the log when damaged.</summary>
    public static RecentGames Load(World _World)
    {
        var record = new RecentGames();
        var path = PathIn(_World);
        if (!File.Exists(path))
        {
            return record;
        }

        try
        {
            var games = JsonNode.Parse(File.ReadAllText(path))?["games"]?.AsArray();
            if (games is null)
            {
                return record;
            }

            foreach (var game in games)
            {
                int sum = game?["sumMs"]?.GetValue<int>() ?? -1;
                int count = game?["count"]?.GetValue<int>() ?? 0;
                if (sum >= 0 && count > 0)
                {
                    record.m_Games.Add((sum, count));
                }
            }
            KeptGames.Trim(record.m_Games, KEPT);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            record.m_Games.Clear();
            _World.Log.Info($"The record of recent games '{FILE_NAME}' cannot be read ({e.Message}); starting a new one.");
        }
        return record;
    }

    /// <summary>Adds a game, or replaces the last one (a continued game ending a second time); keeps the last ten.</summary>
    public void Add(int _SumMs, int _Count, bool _ReplaceLast)
    {
        if (_Count <= 0)
        {
            return;
        }

        KeptGames.Add(m_Games, (_SumMs, _Count), _ReplaceLast, KEPT);
    }

    /// <summary>Writes the record through a temporary file moved over the old one; a failure keeps the old file.</summary>
    public void Save(World _World)
    {
        var games = new JsonArray();
        // JsonNode's own Add: the generic one would serialise through reflection, which a native build lacks.
        foreach (var (sum, count) in m_Games)
        {
            games.Add((JsonNode)new JsonObject { ["sumMs"] = sum, ["count"] = count });
        }
        KeptGames.Save(_World, PathIn(_World), games, "The record of recent games", FILE_NAME);
    }
}
