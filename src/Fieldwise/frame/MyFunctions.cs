using Fieldwise.Engine;

namespace Mutual;

/// <summary>Small shared helpers every screen uses.</summary>
public static class MyFunctions
{
    public enum Urgency { Urgent = 0, Harmless = 1, LongTerm = 2 }

    /// <summary>One console line: 1 information, 2 warning, 3 error; other types write nothing.</summary>
    public static void Log(string message, int type)
    {
        if (isMobile()) return;
        if (type < 1 || type > 3) return;
        Logger.Write(type, message);
    }

    /// <summary>Replaces the current screen at the end of this frame and stops every animation now.</summary>
    public static void ChangeScene(string sceneName)
    {
        Runtime rt = Runtime.Current;
        rt.LoadScreen(sceneName);
        rt.Tweens.StopAll();
    }

    public static void SwitchVisibilityPanel(Node panel)
    {
        if (panel == null) return;
        panel.SetActive(!panel.ActiveSelf);
    }

    public static bool isMobile()
    {
        Runtime rt = Runtime.Current;
        return rt?.Platform?.Device?.IsMobile ?? false;
    }

    public static bool StringToBool(string number) => string.Equals(number, "1", StringComparison.Ordinal);

    /// <summary>A developer note left in the code; it does nothing when the app runs.</summary>
    public static void ToDo(string updateNote, Urgency urgencyDegree) { }
}
