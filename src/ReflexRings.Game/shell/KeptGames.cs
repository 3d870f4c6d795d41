using System.Text.Json.Nodes;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// What the bounded game files in the data folder (the game history, the recent games) do alike: keep the
/// last few games, a continued game replacing the one it continues, and write the list so that a failed write
/// leaves the old file whole.
/// </summary>
internal static class KeptGames
{
    /// <summary>Adds a game, or replaces the last when asked and there is one; drops the oldest past <paramref name="_Kept"/>.</summary>
    public static void Add<T>(List<T> _Games, T _Game, bool _ReplaceLast, int _Kept)
    {
        if (_ReplaceLast && _Games.Count > 0)
        {
            _Games[^1] = _Game;
        }
        else
        {
            _Games.Add(_Game);
        }

        if (_Games.Count > _Kept)
        {
            _Games.RemoveAt(0);
        }
    }

    /// <summary>Drops the oldest games of a list read from a file that holds more than <paramref name="_Kept"/>.</summary>
    public static void Trim<T>(List<T> _Games, int _Kept)
    {
        if (_Games.Count > _Kept)
        {
            _Games.RemoveRange(0, _Games.Count - _Kept);
        }
    }

    /// <summary>
    /// Writes <c>{"games": [...]}</c> through a temporary file moved over the old one; a failure keeps the old
    /// file and is told in the log as "<paramref name="_What"/> '<paramref name="_FileName"/>' cannot be written".
    /// </summary>
    public static void Save(World _World, string _Path, JsonArray _Games, string _What, string _FileName)
    {
        var temp = _Path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_Path)!);
            File.WriteAllText(temp, new JsonObject { ["games"] = _Games }.ToJsonString());
            File.Move(temp, _Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _World.Log.Info($"{_What} '{_FileName}' cannot be written: {e.Message}");
        }
    }
}
