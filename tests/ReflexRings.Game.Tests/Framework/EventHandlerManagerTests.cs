/*
 * Pins down how the keyed handler registry behaves: the order of calls, duplicates, removal,
 * unknown keys, changes made during a pass and exceptions. Handlers built by Recorder write their
 * names to _calls, and each test compares that list with the expected order. The registry is a
 * process-wide singleton, so every test starts its own FrameworkHost before fetching Instance and
 * the class stays out of parallel runs.
 */
namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class EventHandlerManagerTests
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Besides noting its name, each recorder checks the arguments, so a wrong sender or event
    /// argument fails in any test that uses one.
    /// </summary>
    private EventHandler Recorder(string name) => (sender, e) =>
    {
        Assert.IsType<FwCEventHandlerManager>(sender);
        Assert.Same(EventArgs.Empty, e);
        _calls.Add(name);
    };

    [Fact]
    public void Handlers_run_in_the_order_added_once_per_registration_with_the_registry_as_sender()
    {
        using var fw = FrameworkHost.Start();
        var registry = FwCEventHandlerManager.Instance!;
        var a = Recorder("a");
        var b = Recorder("b");
        object? sender = null;
        registry.Add("go", a);
        registry.Add("go", b);
        // The same delegate is added a second time on purpose: it counts as a registration of its
        // own and runs again in its own place.
        registry.Add("go", a);
        registry.Add("go", (s, _) => sender = s);

        registry.Execute("go");

        Assert.Equal(["a", "b", "a"], _calls);
        Assert.Same(registry, sender);
    }

    [Fact]
    public void Remove_of_a_handler_takes_only_its_earliest_registration()
    {
        using var fw = FrameworkHost.Start();
        var registry = FwCEventHandlerManager.Instance!;
        var a = Recorder("a");
        registry.Add("go", a);
        registry.Add("go", Recorder("b"));
        registry.Add("go", a);

        // From a, b, a the first a is taken, which leaves b, a; taking the last would leave a, b,
        // and taking both just b.
        registry.Remove("go", a);
        registry.Execute("go");

        Assert.Equal(["b", "a"], _calls);
    }

    [Fact]
    public void Unknown_keys_removed_keys_cleaned_keys_and_other_letter_cases_run_nothing()
    {
        using var fw = FrameworkHost.Start();
        var registry = FwCEventHandlerManager.Instance!;
        fw.Host.Log.ClearCapture();
        var a = Recorder("a");
        registry.Add("Key", a);
        registry.Add("only", a);
        registry.Add("dropped", a);
        registry.Add("kept", a);

        // Differs from the registered "Key" only in its first letter, so a lookup that ignored
        // case would record a call.
        registry.Execute("key");
        registry.Execute("never added");
        registry.Remove("never added");
        registry.Remove("never added", a);
        // Takes away the sole handler under this key, so running the key afterwards must be as
        // quiet as running an unknown one.
        registry.Remove("only", a);
        registry.Execute("only");
        registry.Remove("dropped");
        registry.Execute("dropped");
        // Empties the registry while "kept" and "Key" still hold handlers; neither may run
        // afterwards.
        registry.Clean();
        registry.Execute("kept");
        registry.Execute("Key");

        Assert.Empty(_calls);
        Assert.Empty(fw.Lines);
    }

    [Theory]
    [InlineData("add", "a,b,c,new")]          // an addition during the pass runs in it, last
    [InlineData("remove-self", "a,b")]        // the entry after the removed one is passed over
    [InlineData("remove-earlier", "a,b")]
    [InlineData("remove-key", "a,b")]         // the pass ends with the key
    [InlineData("clean", "a,b")]
    public void Changes_made_by_a_handler_take_effect_in_the_same_pass(string change, string expected)
    {
        using var fw = FrameworkHost.Start();
        var registry = FwCEventHandlerManager.Instance!;
        var a = Recorder("a");
        // Declared before it is assigned, so that the handler can name itself when it removes
        // itself.
        EventHandler? b = null;
        b = (s, e) =>
        {
            _calls.Add("b");
            switch (change)
            {
                case "add": registry.Add("go", Recorder("new")); break;
                case "remove-self": registry.Remove("go", b!); break;
                case "remove-earlier": registry.Remove("go", a); break;
                case "remove-key": registry.Remove("go"); break;
                case "clean": registry.Clean(); break;
            }
        };
        registry.Add("go", a);
        registry.Add("go", b);
        registry.Add("go", Recorder("c"));

        registry.Execute("go");

        Assert.Equal(expected.Split(','), _calls);
    }

    [Fact]
    public void A_failing_handler_ends_the_pass_and_reaches_the_caller()
    {
        using var fw = FrameworkHost.Start();
        var registry = FwCEventHandlerManager.Instance!;
        registry.Add("go", Recorder("a"));
        registry.Add("go", (_, _) => throw new InvalidOperationException("boom"));
        registry.Add("go", Recorder("c"));

        // The exception comes out of Execute unwrapped, and c, which stands after the failing
        // handler, is not reached.
        Assert.Throws<InvalidOperationException>(() => registry.Execute("go"));
        Assert.Equal(["a"], _calls);
    }
}
