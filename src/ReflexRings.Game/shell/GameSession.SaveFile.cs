using System.Security.Cryptography;
using System.Text;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public sealed partial class GameSession
{
    /// <summary>The save file's name in the persistent data folder.</summary>
    public const string SAVE_FILE = "data.sav";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Set when the last Load found a save file it could not open (locked, no permission). Start-up then
    // keeps the file as it is: a record we could not read is not a record we know to be broken.
    private bool m_SaveFileUnopenable;

    /// <summary>Whether the last load found a save file it could not open; start-up then leaves the file alone.</summary>
    public bool SaveFileUnopenable => m_SaveFileUnopenable;

    // Set while the last save failed: the file then holds an older record than memory, and memory is the
    // reference, so a reload (the play panel reloads every time it is shown) must not bring the old one back.
    private bool m_LastSaveFailed;

    /// <summary>
    /// Reads the record from the save file; true when a whole record was read. While the last save failed
    /// the file is out of date: nothing is read and the record in memory stays as it is.
    /// </summary>
    public bool Load()
    {
        if (m_LastSaveFailed)
        {
            return false;
        }

        m_SaveFileUnopenable = false;
        var path = PathForDocumentsFile(SAVE_FILE);
        if (!File.Exists(path))
        {
            return false;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_SaveFileUnopenable = true;
            m_World.Log.Error($"Cannot open the save file '{path}': {e.Message}");
            return false;
        }

        using (stream)
        using (var reader = new BinaryReader(stream, Utf8NoBom))
        {
            try
            {
                // Each field is stored as soon as it is read: a file cut short keeps what came before the cut.
                User.m_YourName = reader.ReadString();
                User.m_Platform = reader.ReadString();
                // Only a damaged file holds a best that is not a number; no game could ever beat NaN or
                // infinity, so it counts as no best. The file keeps it until the next save.
                float score = reader.ReadSingle();
                User.m_Score = float.IsFinite(score) ? score : 0f;
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Writes the record, stamped with this device's platform. The bytes are those of writing the record
    /// over the start of the old file without truncating it, but they reach the disk through a temporary
    /// file that replaces the old one, so a crash or a full disk never leaves a torn record.
    /// A save that fails is logged; the record in memory stays as it is and is kept over the file until a
    /// save succeeds.
    /// </summary>
    public void Save()
    {
        var path = PathForDocumentsFile(SAVE_FILE);
        User.m_Platform = GetPlatform();
        var record = EncodeRecord(User);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            byte[] old = File.Exists(path) ? File.ReadAllBytes(path) : [];
            var bytes = old.Length > record.Length ? old : new byte[record.Length];
            record.CopyTo(bytes, 0);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes, 0, bytes.Length);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            m_LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_LastSaveFailed = true;
            m_World.Log.Error($"Cannot write the save file '{path}': {e.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>The record's bytes: length-prefixed UTF-8 name and platform, then the score as little-endian binary32.</summary>
    public static byte[] EncodeRecord(CoCUser user)
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Utf8NoBom, leaveOpen: true))
        {
            writer.Write(user.m_YourName);
            writer.Write(user.m_Platform);
            writer.Write(user.m_Score);
        }
        return memory.ToArray();
    }

    /// <summary>The platform text of this device: "Windows", "iOS", "Android" or "Simulator".</summary>
    public string GetPlatform() => m_World.Device.Platform switch
    {
        RuntimePlatform.WindowsDesktop => "Windows",
        RuntimePlatform.IPhone => "iOS",
        RuntimePlatform.Android => "Android",
        _ => "Simulator",
    };

    internal string PathForDocumentsFile(string _FileName) => Path.Combine(m_World.Files.PersistentDataPath, _FileName);

    internal string GetMD5Hash(string _FileName)
    {
        var digest = MD5.HashData(File.ReadAllBytes(PathForDocumentsFile(_FileName)));
        var hex = Convert.ToHexStringLower(digest);
        m_World.Log.Info("MD5 : " + hex);
        return hex;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to add: the failed save is already logged, and the next save replaces the leftover.
        }
    }
}
