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
}
