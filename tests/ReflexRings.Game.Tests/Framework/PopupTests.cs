/*
 * Checks that the four click methods of FWPopup each raise their own event and no other, including
 * with no handler, with repeated handlers and after a removal. C# events cannot be passed around
 * as values, so each Button record wraps the add, remove and click of one event in delegates, and
 * a single theory runs over all of them.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

public sealed class PopupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Adds, removes and clicks one of the popup's four events.</summary>
    public sealed record Button(string Name, Action<FWPopup, FWPopup.PopUpEvent> Add, Action<FWPopup, FWPopup.PopUpEvent> Remove, Action<FWPopup> Click)
    {
        /// <summary>
        /// xUnit shows this text as the argument in the test's name, in place of the record's long
        /// default form with its delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Button[] AllButtons =
    {
        new("Yes", (p, h) => p.Yes += h, (p, h) => p.Yes -= h, p => p.ClickYes()),
        new("No", (p, h) => p.No += h, (p, h) => p.No -= h, p => p.ClickNo()),
        new("Ok", (p, h) => p.Ok += h, (p, h) => p.Ok -= h, p => p.ClickOk()),
        new("Cancel", (p, h) => p.Cancel += h, (p, h) => p.Cancel -= h, p => p.ClickCancel()),
    };

    public static TheoryData<Button> Buttons => new(AllButtons);

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_click_runs_its_own_events_handlers_in_order_once_per_registration(Button button)
    {
        var popup = new SceneObject(_host.World, "popup").AddComponent<FWPopup>();
        var calls = new List<string>();
        FWPopup.PopUpEvent a = () => calls.Add("a");
        FWPopup.PopUpEvent b = () => calls.Add("b");

        button.Click(popup); // nothing registered: nothing happens
        button.Add(popup, a);
        button.Add(popup, b);
        button.Add(popup, a);
        // The other three buttons are clicked while only this one has handlers, so an event raised
        // by the wrong click would leave an entry in calls.
        foreach (var other in AllButtons)
        {
            if (other.Name != button.Name)
            {
                other.Click(popup);
            }
        }

        Assert.Empty(calls);

        button.Click(popup);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        button.Remove(popup, a); // takes out the latest registration of a
        button.Click(popup);
        // The order tells which registration went: taking the last a out of a, b, a leaves a, b,
        // while taking the first would leave b, a.
        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.IsAssignableFrom<FWPaneal>(popup);
    }
}
