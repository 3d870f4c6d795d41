using System.Collections;
using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The player's session: the record and its save file, the recent games, the submission of a finished game and
/// the player's place. The panels go through it instead of reaching into the game root's record and each
/// other's fields. It makes requests but runs none: each comes back as a routine the asking panel runs on its
/// own component, so hiding that panel stops it as before.
/// </summary>
public sealed partial class GameSession
{
    /// <summary>The name of a player who has not entered one; it belongs to nobody.</summary>
    public const string DEFAULT_NAME = RankingContract.DefaultName;

    /// <summary>Where a finished game is posted on the ranking server.</summary>
    public const string UPDATE_URL = RankingContract.SubmitPath;

    /// <summary>Where the server tells a name's place; the name follows, escaped.</summary>
    public const string PLACE_URL = RankingContract.PlacePath + "?" + RankingContract.NameField + "=";

    private readonly World m_World;

    public GameSession(World _World, CoCUser _User)
    {
        m_World = _World;
        User = _User;
    }

    /// <summary>The session of a world's game root, or null in a scene without one.</summary>
    public static GameSession? Of(World _World) => _World.GetService<GameSession>();

    /// <summary>The player record, the same object for the whole run.</summary>
    public CoCUser User { get; }

    /// <summary>The ranking client the submission and the place go through; null in a scene without one.</summary>
    public CoCNetworkManager? Client { get; set; }

    /// <summary>The player's name as the record holds it.</summary>
    public string Name => User.m_YourName;

    /// <summary>The best score as the record holds it.</summary>
    public float Best => User.m_Score;

    /// <summary>Whether the record holds a name of the player's own; the starting name is everybody's.</summary>
    public bool HasOwnName => !string.IsNullOrEmpty(User.m_YourName) && User.m_YourName != DEFAULT_NAME;

    /// <summary>Whether a name the ranking shows is this player's own.</summary>
    public bool IsOwnName(string _Name) => HasOwnName && _Name == User.m_YourName;

    /// <summary>Keeps a new name and saves the record.</summary>
    public void Rename(string _Name)
    {
        User.m_YourName = _Name;
        Save();
    }

    /// <summary>Keeps a new best score and saves the record.</summary>
    public void KeepBest(float _Score)
    {
        User.m_Score = _Score;
        Save();
    }

    /// <summary>The recent games as their file holds them now.</summary>
    public RecentGames LoadRecentGames() => RecentGames.Load(m_World);

    /// <summary>Adds a game to the recent games' file, or replaces the last (a continued game ending again).</summary>
    public void RecordGame(int _SumMs, int _Count, bool _ReplaceLast)
    {
        var record = RecentGames.Load(m_World);
        record.Add(_SumMs, _Count, _ReplaceLast);
        record.Save(m_World);
    }

    /// <summary>The past games for the record screen, as their file holds them now.</summary>
    public GameHistory LoadHistory() => GameHistory.Load(m_World);

    /// <summary>Adds a finished game to the history's file, or replaces the last (a continued game ending again).</summary>
    public void RecordHistory(float _Score, int _SumMs, int _Count, int _FastestMs, bool _ReplaceLast)
    {
        var history = GameHistory.Load(m_World);
        history.Add(new PastGame(_Score, _SumMs, _Count, _FastestMs, DateTimeOffset.UtcNow), _ReplaceLast);
        history.Save(m_World);
    }

    /// <summary>
    /// The submission of a finished game: name, score, platform, the ten ring slots and the install's key, as a
    /// routine that posts it when run; the answer goes to the callback. It asks for the answer as JSON, which
    /// carries the player's place, so a game needs no second request for it.
    /// </summary>
    public IEnumerator Submit(float _Score, float[] _ScoreList, CoCNetworkManager.OnAnswer _Callback)
    {
        var client = Client ?? throw new InvalidOperationException("The game root carries no CoCNetworkManager; no game can be submitted.");
        var form = new WebForm();
        form.AddField(RankingContract.NameField, User.m_YourName);
        form.AddField(RankingContract.ScoreField, CoSConst.ScoreText(_Score));
        form.AddField(RankingContract.PlatformField, User.m_Platform);
        for (int i = 0; i < _ScoreList.Length; i++)
        {
            form.AddField(RingField(i), CoSConst.ScoreText(_ScoreList[i]));
        }
        // The install's key claims the name on the server, so nobody else can post under it.
        form.AddField(RankingContract.KeyField, PlayerKey.Of(m_World).Value);
        return client.PostForAnswer(UPDATE_URL, form, _Callback, RankingContract.JsonMediaType);
    }

    /// <summary>A routine that asks the server for the record's name's place, or null without a client; on the
    /// all-time board unless another (the server's "day" or "week") is named.</summary>
    public IEnumerator? AskPlace(CoCNetworkManager.OnAnswer _Callback, string? _Board = null) =>
        Client?.GetAnswer(PLACE_URL + Uri.EscapeDataString(User.m_YourName)
            + (string.IsNullOrEmpty(_Board) || _Board == "all" ? "" : "&board=" + Uri.EscapeDataString(_Board)), _Callback);

    // The contract names ten slots; a longer list still sends each slot under its number.
    private static string RingField(int _Index) =>
        _Index < RankingContract.RingFields.Length
            ? RankingContract.RingFields[_Index]
            : "count_" + (_Index + 1).ToString(CultureInfo.InvariantCulture);
}
