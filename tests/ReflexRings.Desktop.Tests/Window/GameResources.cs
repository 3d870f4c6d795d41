namespace ReflexRings.Desktop.Tests.Window;

/// <summary>The shipped resources, as the game's build copies them next to the binaries.</summary>
public static class GameResources
{
    public static string Path(params string[] parts) =>
        System.IO.Path.Combine([AppContext.BaseDirectory, "Resources", .. parts]);

    public static byte[] FontBytes() => File.ReadAllBytes(Path("Fonts", "NanumSquareRoundB.ttf"));
}
