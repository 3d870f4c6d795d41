using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Menu;

/// <summary>The player's way of entering a name on the menu: tap the field, erase it, type, press Enter.</summary>
internal static class NameEntry
{
    public static void EnterName(this TestGame game, string name)
    {
        game.Click("menu/name");
        var field = game.Get<UiInputField>("menu/name");
        int letters = new StringInfo(field.Text).LengthInTextElements;
        for (int i = 0; i < letters; i++)
        {
            game.Host.PressKey(Key.Backspace);
        }

        game.RunFrames(1);
        game.Host.Type(name);
        game.Host.PressKey(Key.Enter);
        game.RunFrames(1);
    }

    public static string FieldText(this TestGame game) => game.Get<UiInputField>("menu/name").Text;
}
