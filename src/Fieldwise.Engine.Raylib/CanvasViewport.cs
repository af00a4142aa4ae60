namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Where the portrait canvas sits in a window: scaled uniformly to fit, centred, with bars on
/// the two sides that are left over. Offsets are whole pixels so that pixel-aligned drawing stays crisp.
/// </summary>
public readonly record struct CanvasViewport
{
    public float WindowWidth { get; }
    public float WindowHeight { get; }
    public float CanvasWidth { get; }
    public float CanvasHeight { get; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    public CanvasViewport(float windowWidth, float windowHeight,
        float canvasWidth = Runtime.CanvasWidth, float canvasHeight = Runtime.CanvasHeight)
    {
        if (canvasWidth <= 0 || canvasHeight <= 0) throw new ArgumentOutOfRangeException(nameof(canvasWidth), "The canvas needs a positive size.");
        WindowWidth = float.IsFinite(windowWidth) ? MathF.Max(0, windowWidth) : 0;
        WindowHeight = float.IsFinite(windowHeight) ? MathF.Max(0, windowHeight) : 0;
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
        Scale = MathF.Min(WindowWidth / canvasWidth, WindowHeight / canvasHeight);
        OffsetX = MathF.Floor((WindowWidth - canvasWidth * Scale) / 2);
        OffsetY = MathF.Floor((WindowHeight - canvasHeight * Scale) / 2);
    }

    /// <summary>A minimised or zero-sized window shows nothing and maps no input.</summary>
    public bool IsEmpty => Scale <= 0;

    /// <summary>The canvas area in window pixels.</summary>
    public Rect CanvasArea => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    public Vec2 ToWindow(Vec2 canvasPoint) => new(canvasPoint.X * Scale + OffsetX, canvasPoint.Y * Scale + OffsetY);

    public Rect ToWindow(Rect canvasRect) => new(canvasRect.X * Scale + OffsetX, canvasRect.Y * Scale + OffsetY,
        canvasRect.W * Scale, canvasRect.H * Scale);

    /// <summary>
    /// The canvas point under a window pixel. Points on the bars map outside the canvas (negative or
    /// beyond its size), so a drag that leaves the canvas keeps moving. An empty viewport gives (-1, -1).
    /// </summary>
    public Vec2 ToCanvas(Vec2 windowPoint) => IsEmpty ? new Vec2(-1, -1)
        : new Vec2((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);

    /// <summary>True when the window pixel lies on the canvas, not on a bar.</summary>
    public bool IsOnCanvas(Vec2 windowPoint)
    {
        if (IsEmpty) return false;
        var p = ToCanvas(windowPoint);
        return p.X >= 0 && p.Y >= 0 && p.X <= CanvasWidth && p.Y <= CanvasHeight;
    }
}
