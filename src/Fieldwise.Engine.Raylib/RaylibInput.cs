using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>Turns the window's mouse, wheel and keyboard state into the runtime's input events.</summary>
internal sealed class RaylibInput
{
    /// <summary>Keys the app listens to; the repeating ones also fire while held down.</summary>
    internal static readonly (KeyboardKey Key, Key Mapped, bool Repeats)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Back, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Tab, Key.Tab, false),
    ];

    private Vec2? _lastPointer;
    private readonly StringBuilder _typed = new();

    public void Poll(Runtime runtime, CanvasViewport viewport)
    {
        if (!viewport.IsEmpty)
        {
            var m = GetMousePosition();
            var p = viewport.ToCanvas(new Vec2(m.X, m.Y));
            // The move comes first, so a press lands where the pointer is now.
            if (_lastPointer != p)
            {
                runtime.Enqueue(new PointerMove(p));
                _lastPointer = p;
            }
            if (IsMouseButtonPressed(MouseButton.Left)) runtime.Enqueue(new PointerDown(p));
            if (IsMouseButtonReleased(MouseButton.Left)) runtime.Enqueue(new PointerUp(p));
            // Raylib reports a wheel turned away from the user as positive, which scroll views take as
            // moving the content down, back towards its top.
            float wheel = GetMouseWheelMove();
            if (wheel != 0 && float.IsFinite(wheel)) runtime.Enqueue(new Wheel(p, wheel));
        }

        _typed.Clear();
        for (int cp = GetCharPressed(); cp != 0; cp = GetCharPressed())
            if (IsTypable(cp)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0) runtime.Enqueue(new TextTyped(_typed.ToString()));

        // Presses come from raylib's queue, in order, so a key tapped faster than a frame still counts.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (Map((KeyboardKey)k) is Key mapped) runtime.Enqueue(new KeyPressed(mapped));
        foreach (var (key, mapped, repeats) in KeyMap)
            if (repeats && IsKeyPressedRepeat(key))
                runtime.Enqueue(new KeyPressed(mapped));
    }

    internal static Key? Map(KeyboardKey key)
    {
        foreach (var e in KeyMap)
            if (e.Key == key) return e.Mapped;
        return null;
    }

    /// <summary>Printable characters only: control characters arrive as keys, not text.</summary>
    internal static bool IsTypable(int codepoint) =>
        codepoint >= 0x20 && codepoint != 0x7F && !(codepoint is >= 0x80 and < 0xA0) && Rune.IsValid(codepoint);
}
