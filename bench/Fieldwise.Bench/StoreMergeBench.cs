using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The new user's record, seven children in one merge, waited for, against the raw transaction that
/// writes the same rows: one write each, so the merge pays its own hand-over to the worker and back.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class StoreMergeBench : StoreMergeBenchBase
{
    [Benchmark(Baseline = true)]
    public void RawTransaction() => RawOnce(NextStamp());

    [Benchmark]
    public bool MergeWriteWaitedFor()
    {
        Completion done = null;
        Services.Database.Ref("Users/" + Uid).Update(Record(NextStamp()), c => done = c);
        Pump();
        return done.IsCompletedSuccessfully;
    }
}
