using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The player's choices kept in the engine's settings store (settings.json in the data folder).</summary>
public static class PlayerSettings
{
    /// <summary>Effects and music silenced.</summary>
    public const string MUTED = "muted";

    /// <summary>A bright ring outline round the ring instead of the full-screen white flash.</summary>
    public const string REDUCED_FLASH = "reducedFlash";

    /// <summary>An early tap plays a soft cue as well as its words and shake. Off unless the player turns it on:
    /// an early tap is silent by default, so that no sound follows a tap that did not answer a drain.</summary>
    public const string EARLY_CUE = "earlyCue";

    /// <summary>The how-to has been shown before a first game.</summary>
    public const string HOW_TO_SEEN = "howToSeen";

    /// <summary>The language the player chose in the menu, "ko" or "en"; without one the game follows the system.
    /// The desktop host reads the same key at start-up, and its --lang option wins over it for one run.</summary>
    public const string LANGUAGE = CoCLanguageManager.LANGUAGE_SETTING;

    public static bool Flag(World _World, string _Key) => _World.Settings.GetBool(_Key) ?? false;

    /// <summary>Sets a choice and writes the settings file at once; a failed write leaves it for this run.</summary>
    public static void SetFlag(World _World, string _Key, bool _Value)
    {
        _World.Settings.Set(_Key, _Value);
        _World.Settings.Save();
    }
}
