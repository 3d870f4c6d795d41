namespace ReflexRings.Game;

/// <summary>The keys by which panels fetch their captions; each key's value is its own name.</summary>
public static class CoCText
{
    public const string HELP_PLAY = "HELP_PLAY";
    public const string TITLE = "TITLE";
    public const string MENU_PLAY = "MENU_PLAY";
    public const string MENU_RANK = "MENU_RANK";
    public const string CONTINUE = "CONTINUE";
    public const string RETRY = "RETRY";
    public const string EXIT = "EXIT";
    public const string NAME = "NAME";
    public const string RANK = "RANK";
    public const string YOUR_NAME = "YOUR_NAME";
    public const string SCORE = "SCORE";
    public const string HELP_YOUR_NAME = "HELP_YOUR_NAME";
    public const string NAME_TAKEN = "NAME_TAKEN";
    public const string TOO_EARLY = "TOO_EARLY";
    public const string MISSED = "MISSED";
    public const string REACTION_MS = "REACTION_MS";
    public const string PLAY_READY = "PLAY_READY";
    public const string PLAY_WAIT = "PLAY_WAIT";
    public const string PLAY_NOW = "PLAY_NOW";
    public const string BEST = "BEST";
    public const string GAMEOVER = "GAMEOVER";
    public const string NEW_BEST = "NEW_BEST";
    public const string REACTION_SUMMARY = "REACTION_SUMMARY";
    public const string NO_REACTION = "NO_REACTION";
    public const string PLACE = "PLACE";
    public const string REWARD_CLOSED_EARLY = "REWARD_CLOSED_EARLY";
    public const string NAME_TOO_SHORT = "NAME_TOO_SHORT";
    public const string PAUSED = "PAUSED";
    public const string RESUME = "RESUME";
    public const string QUIT_TO_MENU = "QUIT_TO_MENU";
    public const string HOWTO_TITLE = "HOWTO_TITLE";
    public const string HOWTO_STEP1 = "HOWTO_STEP1";
    public const string HOWTO_STEP2 = "HOWTO_STEP2";
    public const string HOWTO_STEP3 = "HOWTO_STEP3";
    public const string HOWTO_NEXT = "HOWTO_NEXT";
    public const string HOWTO_PLAY = "HOWTO_PLAY";
    public const string HOWTO_DONE = "HOWTO_DONE";
    public const string MENU_HOWTO = "MENU_HOWTO";
    public const string FLASH_FULL = "FLASH_FULL";
    public const string FLASH_REDUCED = "FLASH_REDUCED";
    public const string MENU_RECORD = "MENU_RECORD";
    public const string MENU_RECORD_RECENT = "MENU_RECORD_RECENT";
    public const string RANK_YOU = "RANK_YOU";
    public const string RANK_LOADING = "RANK_LOADING";
    public const string RING_FIRST = "RING_FIRST";
    public const string RING_CONTINUED = "RING_CONTINUED";

    /// <summary>A ring's note for a reaction faster than a person makes: {0} the milliseconds.</summary>
    public const string REACTION_TOO_FAST = "REACTION_TOO_FAST";

    /// <summary>The game-over panel when the server kept the game off the boards for a too fast ring: {0} the ring's slot from 1.</summary>
    public const string NOT_RANKED_TOO_FAST = "NOT_RANKED_TOO_FAST";

    /// <summary>The player's place under the ranking list: {0} the place, {1} how many are ranked.</summary>
    public const string MY_PLACE = "MY_PLACE";
}
