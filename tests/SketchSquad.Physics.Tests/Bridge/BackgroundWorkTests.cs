using SketchSquad.Physics.Bridge;

namespace SketchSquad.Physics.Tests.Bridge;

public class BackgroundWorkTests
{
    [Fact]
    public void Work_runs_once_per_start_off_the_caller_and_a_failure_surfaces_in_wait_once()
    {
        int runs = 0;
        int callerThread = Environment.CurrentManagedThreadId;
        int workThread = callerThread;
        bool fail = false;
        using var gate = new ManualResetEventSlim();
        using var work = new BackgroundWork(() =>
        {
            gate.Wait();
            workThread = Environment.CurrentManagedThreadId;
            runs++;
            if (fail) throw new InvalidDataException("broken pairs");
        }, "test work");

        work.Wait();   // nothing started: returns at once
        work.Start();
        Assert.True(work.Running);
        Assert.Throws<InvalidOperationException>(work.Start);
        gate.Set();
        work.Wait();
        Assert.Equal(1, runs);
        Assert.NotEqual(callerThread, workThread);

        fail = true;
        work.Start();
        Assert.Throws<InvalidDataException>(work.Wait);
        work.Wait();   // reported once
        Assert.Equal(2, runs);
    }
}
