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
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Tab, Key.Tab, false),
    ];

    /// <summary>Letter keys that matter only as Ctrl shortcuts; typed letters arrive as text.</summary>
    internal static readonly (KeyboardKey Key, Key Mapped)[] ShortcutMap =
    [
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
    ];

    private Vec2? _lastPointer;
    private static readonly StringBuilder Typed = new();
    private PointerCursor _cursor = PointerCursor.Default;

    /// <summary>
    /// Queues what happened since the last poll. <paramref name="madeOn"/> is the screen generation
    /// that was on view while it happened, so input aimed at a screen that has since been replaced
    /// is dropped by the runtime.
    /// </summary>
    public void Poll(Runtime runtime, CanvasViewport viewport, int madeOn)
    {
        KeyMods mods = Mods();
        if (!viewport.IsEmpty)
        {
            // Presses and releases in the order they came, each where it happened, so a click
            // quicker than a frame still counts; without the handler, the state of this poll.
            if (WindowHooks.Installed) _lastPointer = WindowHooks.ButtonEvents.Drain(runtime, viewport, madeOn, _lastPointer, mods);
            var m = GetMousePosition();
            var p = viewport.ToCanvas(new Vec2(m.X, m.Y));
            // The move comes first, so a press lands where the pointer is now.
            if (_lastPointer != p)
            {
                runtime.Enqueue(new PointerMove(p), madeOn);
                _lastPointer = p;
            }
            if (!WindowHooks.Installed)
            {
                if (IsMouseButtonPressed(MouseButton.Left)) runtime.Enqueue(new PointerDown(p, mods), madeOn);
                if (IsMouseButtonReleased(MouseButton.Left)) runtime.Enqueue(new PointerUp(p), madeOn);
            }
            // Raylib reports a wheel turned away from the user as positive, which scroll views take as
            // moving the content down, back towards its top. Every notch since the last poll counts.
            float wheel = WindowHooks.Installed ? WindowHooks.Take() : GetMouseWheelMove();
            if (wheel != 0 && float.IsFinite(wheel)) runtime.Enqueue(new Wheel(p, wheel), madeOn);
        }
        else if (WindowHooks.Installed)
        {
            WindowHooks.Take();
            _lastPointer = WindowHooks.ButtonEvents.Drain(runtime, viewport, madeOn, _lastPointer, mods, pointers: false);
        }

        // What was typed after the last press (or in a poll without one).
        string typed = TakeTyped();
        if (typed.Length > 0) runtime.Enqueue(new TextTyped(typed), madeOn);

        // Presses come from raylib's queue, in order, so a key tapped faster than a frame still counts.
        // A modifier pressed earlier in the same poll counts as held: a quick Ctrl+V can be pressed
        // and let go between two frames, and only the order of the presses tells.
        KeyMods held = mods;
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            held |= ModifierOf((KeyboardKey)k);
            if (Map((KeyboardKey)k, held) is Key mapped) runtime.Enqueue(new KeyPressed(mapped, held), madeOn);
        }
        // A held key repeats at the desktop's rate (Backspace, Delete and the arrows).
        foreach (var (key, mapped, repeats) in KeyMap)
            if (repeats && IsKeyPressedRepeat(key))
                runtime.Enqueue(new KeyPressed(mapped, mods), madeOn);
    }

    /// <summary>The printable characters the window has queued so far in this poll; empty for none. Only on the window's thread.</summary>
    internal static string TakeTyped()
    {
        Typed.Clear();
        for (int cp = GetCharPressed(); cp != 0; cp = GetCharPressed())
            if (IsTypable(cp)) Typed.Append(char.ConvertFromUtf32(cp));
        return Typed.ToString();
    }

    /// <summary>Shows the hand over what takes a click and the text beam over fields.</summary>
    public void UpdateCursor(Runtime runtime)
    {
        var want = runtime.Input.Cursor;
        if (want == _cursor) return;
        _cursor = want;
        SetMouseCursor(want switch
        {
            PointerCursor.Hand => MouseCursor.PointingHand,
            PointerCursor.Text => MouseCursor.IBeam,
            _ => MouseCursor.Default,
        });
    }

    internal static KeyMods ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyMods.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyMods.Control,
        _ => KeyMods.None,
    };

    /// <summary>
    /// Modifiers held at any moment since the last poll: down now, or let go since. Injected and
    /// quick key chords (Ctrl+A) can be pressed and let go between two frames.
    /// </summary>
    private static KeyMods Mods()
    {
        static bool Held(KeyboardKey k) => IsKeyDown(k) || IsKeyReleased(k);
        var mods = KeyMods.None;
        if (Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift)) mods |= KeyMods.Shift;
        if (Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl)) mods |= KeyMods.Control;
        return mods;
    }

    internal static Key? Map(KeyboardKey key, KeyMods mods = KeyMods.None)
    {
        foreach (var e in KeyMap)
            if (e.Key == key) return e.Mapped;
        if ((mods & KeyMods.Control) != 0)
            foreach (var e in ShortcutMap)
                if (e.Key == key) return e.Mapped;
        return null;
    }

    /// <summary>Printable characters only: control characters arrive as keys, not text.</summary>
    internal static bool IsTypable(int codepoint) =>
        codepoint >= 0x20 && codepoint != 0x7F && !(codepoint is >= 0x80 and < 0xA0) && Rune.IsValid(codepoint);
}
