using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Input;

/// <summary>
/// Turns the window's input state, as polled at the end of the last frame, into reports to the
/// engine's <see cref="InputState"/>. Keys pressed and released between two polls still arrive
/// (through the window's queue of pressed keys); mouse buttons have no such queue, so a click must
/// span a frame to be seen. Typed text carries '\b' for backspace and '\n' for return, as text
/// fields expect.
/// </summary>
internal sealed class InputPump
{
    private readonly bool[] _keyHeld = new bool[KeyMap.Keys.Count];
    private readonly bool[] _buttonHeld = new bool[InputState.MouseButtons];
    private readonly HashSet<KeyboardKey> _pressedSincePoll = [];
    private readonly StringBuilder _typed = new();

    public void Pump(InputState input)
    {
        input.MousePosition = RL.GetMousePosition();
        for (int b = 0; b < _buttonHeld.Length; b++)
        {
            bool down = RL.IsMouseButtonDown((MouseButton)b);
            if (down != _buttonHeld[b])
            {
                _buttonHeld[b] = down;
                input.ReportMouseButton(b, down);
            }
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.ReportScroll(wheel);

        _pressedSincePoll.Clear();
        for (int key; (key = RL.GetKeyPressed()) != 0;)
            _pressedSincePoll.Add((KeyboardKey)key);
        for (int i = 0; i < _keyHeld.Length; i++)
        {
            var (key, code) = KeyMap.Keys[i];
            bool down = RL.IsKeyDown(key);
            if (down != _keyHeld[i])
            {
                _keyHeld[i] = down;
                input.ReportKey(code, down);
            }
            else if (!down && _pressedSincePoll.Contains(key))
            {
                input.ReportKey(code, true);
                input.ReportKey(code, false);
            }
        }

        _typed.Clear();
        for (int c; (c = RL.GetCharPressed()) != 0;)
        {
            if (Rune.IsValid(c))
                _typed.Append(char.ConvertFromUtf32(c));
        }
        AppendControl(KeyboardKey.Backspace, '\b');
        AppendControl(KeyboardKey.Enter, '\n');
        AppendControl(KeyboardKey.KpEnter, '\n');
        if (_typed.Length > 0)
            input.ReportTyped(_typed.ToString());
    }

    private void AppendControl(KeyboardKey key, char control)
    {
        if (_pressedSincePoll.Contains(key) || RL.IsKeyPressedRepeat(key))
            _typed.Append(control);
    }
}
