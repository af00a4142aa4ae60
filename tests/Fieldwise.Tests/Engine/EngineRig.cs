using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

/// <summary>A screen whose tree is built by the test that registers it.</summary>
public sealed class BuiltScreen(Action<Node> build) : Screen
{
    public override void Build(Node root) => build(root);
}

/// <summary>Writes every hook it receives, with the frame it came in, into a shared journal.</summary>
public sealed class Journal
{
    public readonly List<(long frame, string entry)> Entries = new();
    public Runtime Runtime;
    public void Write(string entry) => Entries.Add((Runtime?.Clock.FrameCount ?? -1, entry));
    public List<string> Texts => Entries.Select(e => e.entry).ToList();
    public List<string> InFrame(long frame) => Entries.Where(e => e.frame == frame).Select(e => e.entry).ToList();
    public int IndexOf(string entry) => Texts.IndexOf(entry);
    public bool Has(string entry) => Texts.Contains(entry);
}

public class Recorder : Component
{
    public Journal Journal;
    public string Tag;
    public bool LogFrames = true;
    public Action OnLoadAction, OnStartAction, OnFrameAction;
    public int Frames;

    public Recorder() { }
    public Recorder(Journal journal, string tag) { Journal = journal; Tag = tag; }

    protected internal override void OnLoad() { Journal?.Write("load:" + Tag); OnLoadAction?.Invoke(); }
    protected internal override void OnStart() { Journal?.Write("start:" + Tag); OnStartAction?.Invoke(); }
    protected internal override void OnFrame()
    {
        Frames++;
        if (LogFrames) Journal?.Write("frame:" + Tag);
        OnFrameAction?.Invoke();
    }
    protected internal override void OnDestroy() => Journal?.Write("destroy:" + Tag);
}

/// <summary>Collects log lines for the test and puts the previous sink back afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<int, string> _previous;
    public readonly List<(int level, string message)> Lines = new();

    public LogCapture()
    {
        _previous = Logger.Sink;
        Logger.Sink = (level, message) => Lines.Add((level, message));
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.level == Logger.Error).Select(l => l.message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.level == Logger.Warning).Select(l => l.message);

    public void Dispose() => Logger.Sink = _previous;
}

/// <summary>Sets environment variables for one test and restores the old values.</summary>
public sealed class EnvScope : IDisposable
{
    private readonly Dictionary<string, string> _old = new();

    public EnvScope Set(string name, string value)
    {
        if (!_old.ContainsKey(name)) _old[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach (var (name, value) in _old) Environment.SetEnvironmentVariable(name, value);
    }
}

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fieldwise-engine-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public static class Rig
{
    /// <summary>A runtime with the given screens registered, the first one loaded and started.</summary>
    public static (Runtime rt, ScreenDriver d) Start(Action<Node> build, IBackend backend = null)
    {
        var rt = new Runtime(backend);
        rt.Screens.Register("Test", () => new BuiltScreen(build));
        rt.LoadScreen("Test");
        var d = new ScreenDriver(rt);
        d.Step(2); // loaded at the end of the first frame, started in the second
        return (rt, d);
    }

    public static Node Child(this Node parent, string name, float x = 0, float y = 0, float w = 200, float h = 100)
        => parent.AddChild(new Node(name) { X = x, Y = y, Width = w, Height = h });
}
