using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Scenes;

/// <summary>
/// Every text of the game is readable in the smallest window the desktop allows (360 × 640, half the canvas):
/// no label is set smaller than <see cref="UiFactory.SMALLEST_TEXT"/> canvas units, 13 pixels there.
/// </summary>
public class TextSizeTests
{
    [Fact]
    public void No_label_of_any_panel_or_of_a_ranking_row_is_smaller_than_the_smallest_readable_size()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var row = game.World.Templates.Instantiate(RankPanelLayout.RANK_CELL, game.Find("rank"));
        var labels = new List<UiText>();
        foreach (var root in game.World.LoadedScenes[0].RootObjects)
        {
            labels.AddRange(root.GetComponentsInChildren<UiText>(includeInactive: true));
        }

        Assert.Contains(labels, l => l.Object.Parent == row);
        var small = labels.Where(l => l.FontSize * Scale(l.Object) < UiFactory.SMALLEST_TEXT - 1e-3f)
            .Select(l => Path(l.Object) + " " + l.FontSize.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(small);
    }

    // The label's scale on the canvas: the first places of the ranking are drawn enlarged, never smaller.
    private static float Scale(SceneObject o) => o.Parent is null ? 1f : o.LocalScale.X * Scale(o.Parent);

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
