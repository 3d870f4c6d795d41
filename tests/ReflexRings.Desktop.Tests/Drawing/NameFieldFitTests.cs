using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>A name as long as the field takes, in the widest letters, is seen whole while it is typed: the
/// game's font measured at the size the name shrinks to at most, in the room the menu gives it.</summary>
[Collection(WindowCollection.Name)]
public sealed class NameFieldFitTests(RaylibWindow window)
{
    [SkippableTheory]
    [InlineData('W')]
    [InlineData('M')]
    [InlineData('Ｗ')]
    [InlineData('뷁')]
    [InlineData('@')]
    public void Sixteen_wide_letters_fit_the_name_field_without_being_cut(char letter)
    {
        window.RequireWindow();
        using var host = new HeadlessHost();
        GameInstaller.Install(host.World);
        host.Load(GameScene.NAME);
        host.RunFrames(1);
        var field = host.Get<UiInputField>("menu/name");
        var label = field.TextLabel!;
        string name = new(letter, field.CharacterLimit);

        var fitted = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 48, name + TextFit.Ellipsis);
            return TextFit.Fit(atlas, name, label.FontSize, label.Size.X);
        });

        Assert.Equal(name, fitted.Text);
    }
}
