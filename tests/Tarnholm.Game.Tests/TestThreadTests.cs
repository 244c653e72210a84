namespace Tarnholm.Game.Tests;

/// <summary>
/// The tests' own threads. A test that steps a world blocks its thread while the store answers on the thread pool;
/// were the tests themselves run on pool threads, a full run would starve the stores it waits for.
/// </summary>
public class TestThreadTests
{
    [Fact]
    public void Tests_run_off_the_thread_pool()
    {
        Assert.False(Thread.CurrentThread.IsThreadPoolThread, "xunit.runner.json must keep the aggressive parallel algorithm");
    }
}
