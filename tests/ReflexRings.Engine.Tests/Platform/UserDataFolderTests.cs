using Xunit;

namespace ReflexRings.Engine.Tests.Platform;

/// <summary>The one data-folder rule the game and the standalone ranking server share.</summary>
public sealed class UserDataFolderTests
{
    private const string Home = "/home/player";

    public static TheoryData<string?, string> Cases => new()
    {
        { "/srv/data", "/srv/data/reflex-rings" },
        // A relative value is invalid by the base-directory rules, so it falls back like an unset one.
        { "relative/data", "/home/player/.local/share/reflex-rings" },
        { "./data", "/home/player/.local/share/reflex-rings" },
        { "", "/home/player/.local/share/reflex-rings" },
        { null, "/home/player/.local/share/reflex-rings" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Xdg_data_home_is_used_only_when_it_is_an_absolute_path(string? xdgDataHome, string expected) =>
        Assert.Equal(expected, UserDataFolder.ForXdg(xdgDataHome, Home));
}
