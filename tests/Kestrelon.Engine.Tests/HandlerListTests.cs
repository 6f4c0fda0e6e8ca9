/*
 * Checks that HandlerList hands out stable snapshots while handlers subscribe, unsubscribe, raise
 * again or throw. Raise plays the event's owner: it takes a snapshot, calls the handlers in order
 * and gives the snapshot back.
 */
namespace Kestrelon.Engine.Tests;

[Collection("independent: handler lists")]
public class HandlerListTests
{
    private static void Raise(HandlerList<Action<int>> list, int value)
    {
        var handlers = list.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](value);
            }
        }
        finally
        {
            // In a finally block, so the snapshot goes back even when a handler throws and the
            // exception passes on to the caller.
            list.Release(handlers, n);
        }
    }

    [Fact]
    public void A_raise_inside_a_raise_and_changes_during_it_leave_each_snapshot_whole()
    {
        var list = new HandlerList<Action<int>>();
        var seen = new List<string>();
        Action<int> late = v => seen.Add("late" + v);
        Action<int>? second = null;
        Action<int> first = v =>
        {
            seen.Add("first" + v);
            if (v == 1)
            {
                // Unsubscribing the next handler and subscribing another affect the next raise only.
                list.Remove(second);
                list.Add(late);
                Raise(list, 2);
            }
        };
        second = v => seen.Add("second" + v);
        list.Add(first);
        list.Add(second);

        Raise(list, 1);

        // The inner raise sees first and late; the outer one still ends with second, removed
        // meanwhile, because its snapshot was taken earlier.
        Assert.Equal(["first1", "first2", "late2", "second1"], seen);
    }

    [Fact]
    public void A_handler_that_throws_does_not_spoil_later_raises()
    {
        var list = new HandlerList<Action<int>>();
        var calls = 0;
        list.Add(v =>
        {
            calls++;
            if (v == 0)
            {
                throw new InvalidOperationException("boom");
            }
        });

        Assert.Throws<InvalidOperationException>(() => Raise(list, 0));
        for (var i = 1; i <= 3; i++)
        {
            Raise(list, i);
        }

        // One throwing call plus three normal ones gives 4.
        Assert.Equal(4, calls);
    }
}
