/*
 * Buffers input reports between frames and publishes them in one step, so the getters answer the
 * same throughout a frame; only MousePosition is set directly and shows at once. Engine.Frame
 * drains posted work, lets the backend poll, then calls BeginFrame, so anything reported by then
 * counts in that same frame. Nothing is locked, so reports belong on the thread that runs
 * BeginFrame.
 */
using System.Numerics;
using System.Text;

namespace Vexal;

/// <summary>
/// Input of the current frame. A backend (or a test) reports presses and releases as they happen;
/// <see cref="BeginFrame"/> turns them into this frame's down/held/up sets, so a press and release
/// reported within one frame still count as a press this frame and a release the next.
/// </summary>
public sealed class InputState
{
    public const int MouseButtons = 3;

    private readonly HashSet<KeyCode> _held = [], _down = [], _up = [];
    private readonly Queue<(KeyCode Key, bool Pressed)> _keyEvents = new();
    private readonly bool[] _mouseHeld = new bool[MouseButtons], _mouseDown = new bool[MouseButtons], _mouseUp = new bool[MouseButtons];
    private readonly Queue<(int Button, bool Pressed)> _mouseEvents = new();
    private readonly StringBuilder _typedPending = new();
    private Vector2 _scrollPending;
    private readonly List<(KeyCode, bool)> _deferredKeys = [];
    private readonly List<(int, bool)> _deferredButtons = [];

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public string TypedCharacters { get; private set; } = "";
    public bool AnyKey => _held.Count > 0 || _mouseHeld.Any(b => b);
    public bool AnyKeyDown => _down.Count > 0 || _mouseDown.Any(b => b);

    public void ReportKey(KeyCode key, bool pressed) => _keyEvents.Enqueue((key, pressed));

    public void ReportMouseButton(int button, bool pressed)
    {
        // Checked on entry because BeginFrame indexes the button arrays without a check; the
        // getters instead answer false for a button out of range.
        if (button is < 0 or >= MouseButtons)
            throw new ArgumentOutOfRangeException(nameof(button), $"Mouse buttons are 0 to {MouseButtons - 1}.");
        _mouseEvents.Enqueue((button, pressed));
    }

    /// <summary>
    /// Reports add up until the next frame: two of (0, 1) give a delta of (0, 2).
    /// </summary>
    public void ReportScroll(Vector2 delta) => _scrollPending += delta;

    public void ReportTyped(string text) => _typedPending.Append(text);

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtons && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtons && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtons && _mouseUp[button];

    /// <summary>Applies the reported events: each key and button changes state at most once per frame.</summary>
    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);

        while (_keyEvents.TryDequeue(out var e))
        {
            // A key that already changed this frame keeps its later events, in order, for the next
            // one. Press, release, press reported together give down in frame 1, up in frame 2 and
            // down again in frame 3.
            if (_down.Contains(e.Key) || _up.Contains(e.Key))
            {
                _deferredKeys.Add(e);
                continue;
            }
            // Add and Remove return false when nothing changes, so a repeated press of a held key
            // raises no second down, and a release of a key not held is dropped.
            if (e.Pressed && _held.Add(e.Key))
                _down.Add(e.Key);
            else if (!e.Pressed && _held.Remove(e.Key))
                _up.Add(e.Key);
        }
        // Requeued only once the queue is empty; doing it inside the loop would dequeue the same
        // events again without end.
        foreach (var e in _deferredKeys)
            _keyEvents.Enqueue(e);
        _deferredKeys.Clear();

        while (_mouseEvents.TryDequeue(out var e))
        {
            if (_mouseDown[e.Button] || _mouseUp[e.Button])
            {
                _deferredButtons.Add(e);
                continue;
            }
            if (e.Pressed != _mouseHeld[e.Button])
            {
                _mouseHeld[e.Button] = e.Pressed;
                (e.Pressed ? _mouseDown : _mouseUp)[e.Button] = true;
            }
        }
        foreach (var e in _deferredButtons)
            _mouseEvents.Enqueue(e);
        _deferredButtons.Clear();

        MouseScrollDelta = _scrollPending;
        _scrollPending = Vector2.Zero;
        // The second test clears last frame's text when nothing new was typed; with both empty, no
        // work is needed.
        if (_typedPending.Length > 0 || TypedCharacters.Length > 0)
        {
            TypedCharacters = _typedPending.ToString();
            _typedPending.Clear();
        }
    }
}
