using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Support;

/// <summary>Reading and writing "data.sav" in a test's data folder.</summary>
public static class SaveFiles
{
    public static string PathIn(string folder) => Path.Combine(folder, CoCMain.SAVE_FILE);

    public static byte[] Read(string folder) => File.ReadAllBytes(PathIn(folder));

    /// <summary>A beforeLoad step that puts these bytes in the save file before the game starts.</summary>
    public static Action<World> Holding(byte[] bytes) =>
        world => File.WriteAllBytes(PathIn(world.Files.PersistentDataPath), bytes);

    public static byte[] Record(string name, string platform, float score) =>
        CoCMain.EncodeRecord(new CoCUser { m_YourName = name, m_Platform = platform, m_Score = score });

    /// <summary>What an in-place write of a record over an old file gives: the record, then the old file's tail.</summary>
    public static byte[] Over(byte[] old, byte[] record) =>
        old.Length > record.Length ? [.. record, .. old[record.Length..]] : record;

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
