using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The same merge per write in a stream of 50 (the frame loop issues and goes on; the worker applies
/// them one by one, and the one wait is shared by all), against 50 raw transactions.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class StoreMergeStreamBench : StoreMergeBenchBase
{
    private const int Stream = 50;

    [Benchmark(Baseline = true, OperationsPerInvoke = Stream)]
    public void RawTransactions()
    {
        for (int i = 0; i < Stream; i++) RawOnce(NextStamp());
    }

    [Benchmark(OperationsPerInvoke = Stream)]
    public int MergeWrites()
    {
        int ok = 0;
        var user = Services.Database.Ref("Users/" + Uid);
        for (int i = 0; i < Stream; i++) user.Update(Record(NextStamp()), c => { if (c.IsCompletedSuccessfully) ok++; });
        Pump();
        if (ok != Stream) throw new InvalidOperationException("a merge failed");
        return ok;
    }
}
