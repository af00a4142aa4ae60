namespace Fieldwise.Engine;

/// <summary>Console log with three levels; tests swap the sink to read what was written.</summary>
public static class Logger
{
    public const int Info = 1, Warning = 2, Error = 3;
    public static Action<int, string> Sink = DefaultSink;

    public static void DefaultSink(int level, string message)
    {
        switch (level)
        {
            case Info: Console.WriteLine(message); break;
            case Warning: Console.Error.WriteLine("warning: " + message); break;
            case Error: Console.Error.WriteLine("error: " + message); break;
        }
    }

    public static void Write(int level, string message) => Sink?.Invoke(level, message);
}
