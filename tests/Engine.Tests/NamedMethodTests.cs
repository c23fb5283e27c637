/*
 * Runs one method name through two routes, a timed Invoke and a click on a button with an authored
 * binding, and expects the same calls and the same kind of error from both. Two Target objects
 * keep the routes apart, and each notes its calls in its own list. The table of cases drives the
 * single test.
 */
using Engine.UI;

namespace Engine.Tests;

/// <summary>Timed calls by name and a button's authored bindings find and call a method by the same rules.</summary>
public class NamedMethodTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Open() => Calls.Add("open");

        /// <summary>
        /// Private, yet both routes are expected to find it.
        /// </summary>
        private void Close() => Calls.Add("close");

        /// <summary>
        /// Shows that a method with a return value can be called; neither route uses the result.
        /// </summary>
        public int Count()
        {
            Calls.Add("count");
            return Calls.Count;
        }

        public void Fail() => throw new InvalidOperationException("handler failed");

        /// <summary>
        /// Has a parameter, so lookup by name passes it over and reports "no method", just as for a
        /// name that does not exist.
        /// </summary>
        public void Take(int value) => Calls.Add("take " + value);
    }

    /// <summary>
    /// Each row holds the method name, the calls expected in the list, and a part of the error
    /// message, or null when no error may be logged.
    /// </summary>
    public static TheoryData<string, string[], string?> Methods => new()
    {
        { "Open", ["open"], null },
        { "Close", ["close"], null },
        { "Count", ["count"], null },
        { "Fail", [], "handler failed" },
        { "Take", [], "no method" },
        { "Missing", [], "no method" },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void A_timed_call_and_a_button_binding_call_the_same_methods_and_report_the_same_faults(string method, string[] calls, string? error)
    {
        using var engine = new TestEngine();
        var timed = new SceneObject("Timed").AddComponent<Target>();
        var bound = new SceneObject("Bound").AddComponent<Target>();
        var button = new SceneObject("Button").AddComponent<UIButton>();
        button.onClick.Add(new UIBinding { target = bound, method = method });

        timed.Invoke(method, 0.1f);
        // Steps past the 0.1 second delay so that the timed call has run.
        engine.StepSeconds(0.2f);
        var timedErrors = engine.Log.Messages(LogLevel.Error);
        // Clears the log so that the errors read after the click come from the button alone.
        engine.Log.Clear();
        button.Click();
        var boundErrors = engine.Log.Messages(LogLevel.Error);

        Assert.Equal(calls, timed.Calls);
        Assert.Equal(calls, bound.Calls);
        if (error is null)
        {
            Assert.Empty(timedErrors);
            Assert.Empty(boundErrors);
            return;
        }
        Assert.Contains(timedErrors, m => m.Contains(error, StringComparison.Ordinal));
        Assert.Contains(boundErrors, m => m.Contains(error, StringComparison.Ordinal));
        // A handler's own failure is logged as itself, not as a reflection wrapper.
        Assert.DoesNotContain(timedErrors, m => m.Contains("TargetInvocationException", StringComparison.Ordinal));
        Assert.DoesNotContain(boundErrors, m => m.Contains("TargetInvocationException", StringComparison.Ordinal));
    }
}
