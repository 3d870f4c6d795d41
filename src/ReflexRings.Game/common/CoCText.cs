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

    /// <summary>The menu's record when only one recent game is kept: {0} best, {2} its average (no count to say).</summary>
    public const string MENU_RECORD_LAST = "MENU_RECORD_LAST";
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

    /// <summary>Over the ranking's "-" rows when the list could not be fetched, with a button to try again.</summary>
    public const string RANK_UNREACHABLE = "RANK_UNREACHABLE";
    public const string RANK_TRY_AGAIN = "RANK_TRY_AGAIN";

    /// <summary>The ranking's tabs: the board of all time, of today and of this week (UTC), as the server keeps them.</summary>
    public const string RANK_ALL = "RANK_ALL";

    /// <summary>The game-over place with where it stands: {0} the place line, {1} the share of players behind, in whole per cent.</summary>
    public const string PLACE_STANDING = "PLACE_STANDING";

    /// <summary>The game-over share button and what it copies: {0} the score, {1} the average reaction in ms;
    /// SHARE_TEXT_PLAIN for a game without a reaction; SHARE_COPIED once it is on the clipboard.</summary>
    /// <summary>The record screen: HISTORY_CAPTION {0} games shown; HISTORY_BEST {0} score, {1} average ms, {2} date;
    /// the trend lines {0} ms per ten games.</summary>
    public const string HISTORY_TITLE = "HISTORY_TITLE";
    public const string HISTORY_CAPTION = "HISTORY_CAPTION";
    public const string HISTORY_BEST = "HISTORY_BEST";
    public const string HISTORY_TREND_FASTER = "HISTORY_TREND_FASTER";
    public const string HISTORY_TREND_SLOWER = "HISTORY_TREND_SLOWER";
    public const string HISTORY_TREND_STEADY = "HISTORY_TREND_STEADY";
    public const string HISTORY_EMPTY = "HISTORY_EMPTY";
    public const string HISTORY_BACK = "HISTORY_BACK";

    public const string SHARE = "SHARE";
    public const string SHARE_TEXT = "SHARE_TEXT";
    public const string SHARE_TEXT_PLAIN = "SHARE_TEXT_PLAIN";
    public const string SHARE_COPIED = "SHARE_COPIED";
    public const string SHARE_FAILED = "SHARE_FAILED";
    public const string RANK_DAY = "RANK_DAY";
    public const string RANK_WEEK = "RANK_WEEK";

    /// <summary>The simulated adverts' words (the banner, the full-screen cards); AD_CLOSE_IN holds {0} for the seconds.</summary>
    public const string AD_BANNER = "AD_BANNER";
    public const string AD_ADVERTISEMENT = "AD_ADVERTISEMENT";
    public const string AD_INTERSTITIAL = "AD_INTERSTITIAL";
    public const string AD_REWARDED = "AD_REWARDED";
    public const string AD_SIMULATED = "AD_SIMULATED";
    public const string AD_SERVICE = "AD_SERVICE";
    public const string AD_PRODUCT = "AD_PRODUCT";
    public const string AD_REWARD_GRANTED = "AD_REWARD_GRANTED";
    public const string AD_PLAY_ON = "AD_PLAY_ON";
    public const string AD_WATCH_TO_END = "AD_WATCH_TO_END";
    public const string AD_LEAVE_NOW = "AD_LEAVE_NOW";
    public const string AD_CLOSE = "AD_CLOSE";
    public const string AD_CLOSE_IN = "AD_CLOSE_IN";
}
