/*
 * Pins down when a bindable value calls its listeners and what they see, including when one of
 * them writes the value again from inside its call.
 */
using Gatehold.Platform;

namespace Gatehold.Tests.Platform;

public sealed class BindableTests
{
    [Fact]
    public void Listeners_hear_each_change_once_with_the_old_and_new_value_and_nothing_for_the_same_value()
    {
        var value = new Bindable<int>(1);
        var heard = new List<(int, int)>();
        value.Bind((o, n) => heard.Add((o, n)), runNow: true);

        value.Value = 1;
        value.Value = 3;
        // Moves the value to 7 without a call, so the next pair heard is (7, 8) rather than (3,
        // 8).
        value.SetQuietly(7);
        value.Value = 8;

        Assert.Equal([(1, 1), (1, 3), (7, 8)], heard);
    }

    [Fact]
    public void A_listener_that_sets_the_value_again_leaves_the_latest_for_the_listeners_after_it()
    {
        var value = new Bindable<float>();
        var seenLater = new List<float>();
        value.ValueChanged += (_, n) =>
        {
            if (n >= 40f)
            {
                // This nested change runs both listeners with 0 before the outer call reaches the
                // second one, hence two zeros and no 40.
                value.Value = 0f;
            }
        };
        value.ValueChanged += (_, _) => seenLater.Add(value.Value);

        value.Value = 40f;

        Assert.Equal(0f, value.Value);
        Assert.Equal([0f, 0f], seenLater);
    }
}
