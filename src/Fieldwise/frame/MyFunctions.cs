using Fieldwise.Engine;

namespace Mutual;

// Small shared helpers every screen uses.
public static partial class MyFunctions
{
    /// <summary>Logs with a level: 1 info, 2 warning, 3 error. Other levels are ignored.</summary>
    public static void Log(string text, int type = 1)
    {
        if (type < 1 || type > 3) return;
        Logger.Write(type, text);
    }
}
