using System.Buffers.Text;
using System.Security.Cryptography;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// This install's ranking key: 256 random bits that claim the player's name on the ranking server. It lives in a
/// file of its own in the data folder, readable by the player alone, so the save file's bytes never change for
/// it; copying that file to another machine takes the name along.
/// </summary>
public sealed class PlayerKey
{
    /// <summary>The key file's name in the persistent data folder.</summary>
    public const string FILE_NAME = "ranking.key";

    private const int KEY_BYTES = 32;
    private const int KEY_LENGTH = 43; // URL-safe base64 of 32 bytes, unpadded
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private PlayerKey(string value) => Value = value;

    /// <summary>The key as it travels in the submission form.</summary>
    public string Value { get; }

    /// <summary>The world's key, read from its file at the first call or made anew when the file is missing or damaged.</summary>
    public static PlayerKey Of(World world)
    {
        if (world.GetService<PlayerKey>() is { } known)
        {
            return known;
        }

        var key = LoadOrCreate(world);
        world.SetService(key);
        return key;
    }

    private static PlayerKey LoadOrCreate(World world)
    {
        var path = Path.Combine(world.Files.PersistentDataPath, FILE_NAME);
        string? problem = null;
        try
        {
            var text = File.ReadAllText(path).Trim();
            if (IsWellFormed(text))
            {
                // A key copied in from another machine may have come with looser permissions.
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, OwnerOnly);
                }

                return new PlayerKey(text);
            }
            problem = "was damaged";
        }
        catch (FileNotFoundException) { problem = "was missing"; }
        catch (DirectoryNotFoundException) { problem = "was missing"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "could not be read (" + e.Message + ")"; }

        var key = new PlayerKey(Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(KEY_BYTES)));
        try
        {
            Write(path, key.Value);
            world.Log.Info($"Made a new ranking key: the key file '{path}' {problem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The key still serves this run and the next start tries the file again; a warning, as the game goes on whole.
            world.Log.Warning($"Cannot write the ranking key file '{path}': {e.Message}");
        }
        return key;
    }

    private static bool IsWellFormed(string text)
    {
        if (text.Length != KEY_LENGTH)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                return false;
            }
        }

        return true;
    }

    // Owner-only from the moment it exists, and whole or absent: written beside its place, then moved over it.
    private static void Write(string path, string value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        using (var file = new FileStream(temp, options))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(value + "\n"));
            file.Flush(flushToDisk: true);
        }
        // A leftover temporary file from an older run keeps its mode through FileMode.Create; set it again.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temp, OwnerOnly);
        }

        File.Move(temp, path, overwrite: true);
    }
}
