namespace Fieldwise.Engine.Raylib;

/// <summary>Where the window stood and how big it was, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight";

    /// <summary>The placement the user left, or null when none was kept or it makes no sense.</summary>
    public static WindowPlacement? Load(ISettingsStore settings)
    {
        if (settings == null) return null;
        foreach (string key in new[] { XKey, YKey, WidthKey, HeightKey })
            if (!settings.HasKey(key)) return null;
        var p = new WindowPlacement(settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(WidthKey), settings.GetInt(HeightKey));
        return p.Width > 0 && p.Height > 0 && p.Width <= 100_000 && p.Height <= 100_000 ? p : null;
    }

    public void Save(ISettingsStore settings)
    {
        if (settings == null || Width <= 0 || Height <= 0) return;
        settings.SetInt(XKey, X);
        settings.SetInt(YKey, Y);
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
    }

    /// <summary>
    /// Keeps the window on the screens present now: it goes to the screen it overlaps most (the
    /// first one when it overlaps none, say after a monitor was unplugged), no bigger than that
    /// screen and no smaller than the minimum, and wholly inside it.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, int minWidth, int minHeight)
    {
        var screens = monitors?.Where(m => m.Width > 0 && m.Height > 0).ToList() ?? new();
        if (screens.Count == 0) return this with { Width = Math.Max(minWidth, Width), Height = Math.Max(minHeight, Height) };
        var best = screens[0];
        long bestArea = -1;
        foreach (var m in screens)
        {
            long w = Math.Max(0L, Math.Min((long)X + Width, (long)m.X + m.Width) - Math.Max(X, m.X));
            long h = Math.Max(0L, Math.Min((long)Y + Height, (long)m.Y + m.Height) - Math.Max(Y, m.Y));
            if (w * h > bestArea) { bestArea = w * h; best = m; }
        }
        int width = Math.Clamp(Width, Math.Min(minWidth, best.Width), best.Width);
        int height = Math.Clamp(Height, Math.Min(minHeight, best.Height), best.Height);
        int x = Math.Clamp(X, best.X, best.X + best.Width - width);
        int y = Math.Clamp(Y, best.Y, best.Y + best.Height - height);
        return new WindowPlacement(x, y, width, height);
    }
}
