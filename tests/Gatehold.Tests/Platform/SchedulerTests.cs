/*
 * Checks waits, repeating timers and delayed calls by stepping a scene by hand and reading what
 * was logged. Time moves only through Frames, at 1/60 s a frame, so 60 frames make one second.
 * Routines are started on Probe components, and the order of names in a test's log shows who
 * resumed and in which order.
 */
using Gatehold.Platform;

namespace Gatehold.Tests.Platform;

public sealed class SchedulerTests
{
    /// <summary>
    /// The name is logged only on resuming after the wait, so a routine that was stopped or lost
    /// its object leaves no entry.
    /// </summary>
    private static IEnumerator<Wait> After(Wait wait, List<string> log, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void A_game_time_wait_stands_still_at_time_scale_zero_while_a_real_time_wait_runs()
    {
        var scene = TestScene.New();
        var owner = scene.Create<Probe>("owner");
        var log = new List<string>();
        owner.StartRoutine(After(Wait.Seconds(1f), log, "game"));
        owner.StartRoutine(After(Wait.RealSeconds(1f), log, "real"));

        // The scale drops before the first frame, so 90 frames give 1.5 s of real time and no game
        // time.
        scene.Time.TimeScale = 0f;
        scene.Frames(90);
        Assert.Equal(new[] { "real" }, log);

        scene.Time.TimeScale = 1f;
        // The game wait still needs its full 60 frames; had the frozen stretch counted, it would
        // end sooner.
        scene.Frames(59);
        Assert.Single(log);
        scene.Frames(1);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void A_repeating_timer_calls_first_after_its_delay_then_every_period()
    {
        var scene = TestScene.New();
        var owner = scene.Create<Probe>("owner");
        var times = new List<double>();
        owner.InvokeRepeating(() => times.Add(Math.Round(scene.Time.Time, 2)), 1f, 10f);

        // 25 s hold the calls at 1, 11 and 21 s; the next is due at 31 s.
        scene.Frames(60 * 25);
        Assert.Equal(new[] { 1.0, 11.0, 21.0 }, times);
    }

    [Fact]
    public void Routines_die_with_their_object_and_a_handle_stops_one()
    {
        var scene = TestScene.New();
        var a = scene.Create<Probe>("a");
        var b = scene.Create<Probe>("b");
        var log = new List<string>();
        a.StartRoutine(After(Wait.Seconds(0.5f), log, "a"));
        var stopped = b.StartRoutine(After(Wait.Seconds(0.5f), log, "b1"));
        b.StartRoutine(After(Wait.Seconds(0.5f), log, "b2"));
        var waiter = b.StartRoutine(WaitFor(stopped, log));
        scene.Destroy(a.GameObject);
        // A stopped routine counts as ended for whoever waits on it, so the waiter logs ahead of
        // b2, which still has its half second to run.
        stopped.Stop();

        scene.Frames(60);
        Assert.Equal(new[] { "after b1", "b2" }, log);
        Assert.False(waiter.IsRunning);
    }

    private static IEnumerator<Wait> WaitFor(Routine other, List<string> log)
    {
        yield return Wait.For(other);
        log.Add("after b1");
    }

    [Fact]
    public void A_call_after_a_wait_runs_in_the_frame_and_place_of_the_same_routine_and_dies_with_its_object()
    {
        var scene = TestScene.New();
        var a = scene.Create<Probe>("a");
        var b = scene.Create<Probe>("b");
        var gone = scene.Create<Probe>("gone");
        var log = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            // In between the routines started before and after it, at the same frame as a routine's wait.
            a.StartRoutine(After(Wait.Seconds(0.5f), log, "routine before"));
            scene.Scheduler.After(b, 0.5f, c => log.Add("call " + c.GameObject.Name));
            scene.Scheduler.After(gone, 0.5f, c => log.Add("call " + c.GameObject.Name));
            a.StartRoutine(After(Wait.Seconds(0.5f), log, "routine after"));
            if (round == 0)
            {
                // In the second round the object is already gone when its call is scheduled, and
                // that call must stay silent too.
                scene.Destroy(gone.GameObject);
            }

            scene.Frames(29);
            Assert.Empty(log);
            scene.Frames(1);
            Assert.Equal(new[] { "routine before", "call b", "routine after" }, log);

            // The second round runs on the reused routines and reads the same.
            log.Clear();
        }

        Assert.Equal(0, scene.Scheduler.RoutineCount);
    }
}
