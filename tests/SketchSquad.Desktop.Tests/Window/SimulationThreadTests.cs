using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Tests.Window;

public class SimulationThreadTests
{
    [Fact]
    public void Work_runs_on_one_other_thread_every_time()
    {
        using var simulation = new SimulationThread();
        var threads = new HashSet<int>();
        for (var i = 0; i < 3; i++) simulation.Run(() => threads.Add(Environment.CurrentManagedThreadId));

        Assert.Single(threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public void A_fault_comes_back_as_thrown_and_the_thread_takes_the_next_work()
    {
        using var simulation = new SimulationThread();
        simulation.Begin(() => throw new InvalidOperationException("no template"));
        Assert.Equal("no template", Assert.Throws<InvalidOperationException>(simulation.End).Message);

        Assert.Equal(7, simulation.Run(() => 7));
    }

    [Fact]
    public void Work_is_refused_while_the_previous_one_runs()
    {
        using var simulation = new SimulationThread();
        using var release = new ManualResetEventSlim();
        simulation.Begin(() => release.Wait());

        Assert.True(simulation.IsBusy);
        Assert.False(simulation.Wait(1));
        Assert.Throws<InvalidOperationException>(() => simulation.Begin(() => { }));
        release.Set();
        simulation.End();
    }

    [Fact]
    public void A_call_from_the_simulation_runs_on_the_windows_thread_when_it_waits()
    {
        var calls = new MainThreadCalls();
        using var simulation = new SimulationThread();
        var owner = Environment.CurrentManagedThreadId;
        var answer = 0;
        simulation.Begin(() => answer = calls.Invoke(() => Environment.CurrentManagedThreadId));
        while (!simulation.Wait(1)) calls.RunPending();
        simulation.End();

        Assert.Equal(owner, answer);
        Assert.Equal(5, calls.Invoke(() => 5)); // from the window's own thread it runs at once
    }
}
