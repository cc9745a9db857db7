/*
 * Checks how a Subject<T> tells its subscribers about its value. Callbacks write to a list or
 * counter, and the tests compare the whole result, so order, repeats and silences all count.
 * Subscribing itself calls back at once with init true, so tests interested only in later changes
 * clear the list after subscribing.
 */
using Game.Scripts.Utilities;

namespace Game.Tests.Economy;

public sealed class SubjectTests
{
    [Fact]
    public void Subscribers_hear_the_value_at_once_then_each_real_change_in_subscription_order()
    {
        var subject = new Subject<int>(7);
        var calls = new List<string>();

        subject.Subscribe((init, v) => calls.Add($"a {init} {v}"));
        subject.Subscribe((init, v) => calls.Add($"b {init} {v}"));
        // Assigning the value already held calls nobody, so no "False 7" entries appear.
        subject.Value = 7;
        subject.Value = 8;

        Assert.Equal(["a True 7", "b True 7", "a False 8", "b False 8"], calls);
    }

    [Fact]
    public void Defaults_are_zero_false_and_empty_text_and_texts_compare_by_content()
    {
        Assert.Equal(0, new Subject<int>().Value);
        Assert.False(new Subject<bool>().Value);
        var text = new Subject<string>();
        Assert.Equal("", text.Value);

        text.Value = "ab";
        int calls = 0;
        text.Subscribe((init, v) => calls += init ? 0 : 1);
        // Concat builds a new string instance, so comparing by reference would count a change
        // here.
        text.Value = string.Concat("a", "b");

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Unsubscribe_removes_the_latest_equal_registration_and_ignores_unknown_callbacks()
    {
        var subject = new Subject<int>();
        var calls = new List<string>();
        Subject<int>.SubscriptionCallback a = (init, v) => calls.Add($"a{v}");
        Subject<int>.SubscriptionCallback b = (init, v) => calls.Add($"b{v}");
        subject.Subscribe(a);
        subject.Subscribe(b);
        subject.Subscribe(a);
        calls.Clear();

        // The registrations stand as a, b, a. Dropping the latest leaves a, b and logs "a1", "b1";
        // dropping the first would log "b1", "a1".
        subject.Unsubscribe(a);
        subject.Unsubscribe((init, v) => { });
        subject.Value = 1;

        Assert.Equal(["a1", "b1"], calls);
    }

    [Fact]
    public void Subscriptions_changed_during_a_notification_count_from_the_next_change()
    {
        var subject = new Subject<int>();
        var calls = new List<string>();
        Subject<int>.SubscriptionCallback late = (init, v) => calls.Add($"late {init} {v}");
        Subject<int>.SubscriptionCallback second = (init, v) => calls.Add($"second {v}");
        subject.Subscribe((init, v) =>
        {
            calls.Add($"first {v}");
            if (!init && v == 1)
            {
                // The notification in progress keeps the subscribers it began with, so second
                // still hears 1. Late gets 1 only from its own Subscribe call, and hears its first
                // real change at 2.
                subject.Unsubscribe(second);
                subject.Subscribe(late);
            }
        });
        subject.Subscribe(second);
        calls.Clear();

        subject.Value = 1;
        subject.Value = 2;

        Assert.Equal(["first 1", "late True 1", "second 1", "first 2", "late False 2"], calls);
    }

    [Fact]
    public void A_subscriber_that_changes_the_value_again_leaves_everyone_with_the_current_value()
    {
        var subject = new Subject<int>();
        var calls = new List<string>();

        // Clamps anything above 10, as a model would.
        subject.Subscribe((init, v) =>
        {
            calls.Add($"clamp {v}");
            if (v > 10)
            {
                // This nested change notifies both subscribers with 10 before the outer assignment
                // resumes. The outer round then ends, so the view never sees 12 and does not hear
                // 10 twice.
                subject.Value = 10;
            }
        });
        subject.Subscribe((init, v) => calls.Add($"view {v}"));
        calls.Clear();

        subject.Value = 12;

        Assert.Equal(["clamp 12", "clamp 10", "view 10"], calls);
        Assert.Equal(10, subject.Value);
    }
}
