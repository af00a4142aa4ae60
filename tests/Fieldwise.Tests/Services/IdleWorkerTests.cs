using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

/// <summary>The services' worker stays awake only briefly after its last operation, never while idle.</summary>
public sealed class IdleWorkerTests
{
    /// <summary>Processor time of one thread of this process so far, in clock ticks (Linux).</summary>
    private static long Ticks(string task)
    {
        string stat = File.ReadAllText($"/proc/{task}/stat");
        // The thread's name, in parentheses, may hold spaces: the fields are counted after it.
        var fields = stat.Substring(stat.LastIndexOf(')') + 2).Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    [Fact]
    public void The_worker_uses_no_processor_time_once_its_work_is_done()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var h = new ServiceHarness();
        string task = null;
        h.Services.OnWorker(_ => task = new FileInfo("/proc/thread-self").LinkTarget);
        var user = h.Guest();
        for (int i = 0; i < 20; i++) h.Ok(d => h.Db.Ref($"Users/{user.UserId}/loginInfos/loginCount").Set(i, d));
        Thread.Sleep(100);
        long before = Ticks(task);
        Thread.Sleep(1000);
        long used = Ticks(task) - before;
        // A worker that kept watching its queue would use about a second; a sleeping one none.
        Assert.True(used <= 10, $"the idle worker used {used} clock ticks in a second");
    }
}
