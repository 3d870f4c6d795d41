namespace ReflexRings.Game;

// The record's file operations by the names the rest of the game knows; the session does the work.
public partial class CoCMain
{
    /// <summary>The save file's name in the persistent data folder.</summary>
    public const string SAVE_FILE = GameSession.SAVE_FILE;

    /// <summary>Reads the record from the save file; true when a whole record was read.</summary>
    public bool Load() => Session.Load();

    /// <summary>Writes the record, stamped with this device's platform.</summary>
    public void Save() => Session.Save();

    /// <summary>The record's bytes as the save file holds them.</summary>
    public static byte[] EncodeRecord(CoCUser user) => GameSession.EncodeRecord(user);

    /// <summary>The platform text of this device: "Windows", "iOS", "Android" or "Simulator".</summary>
    public string GetPlatform() => Session.GetPlatform();

    private string PathForDocumentsFile(string _FileName) => Session.PathForDocumentsFile(_FileName);

    private string GetMD5Hash(string _FileName) => Session.GetMD5Hash(_FileName);
}
