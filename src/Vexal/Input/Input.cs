/*
 * Forwards static calls to the InputState and the backend of the running engine, looked up anew on
 * each access, so no input is cached here across engines. With no engine running, those members
 * throw InvalidOperationException. The touch members need no engine, and MultiTouchEnabled is a
 * plain static value that outlives any engine.
 */
using System.Numerics;

namespace Vexal;

/// <summary>Input of the running engine's current frame. Desktops have no touches.</summary>
public static class Input
{
    private static InputState State => Engine.Require().Input;

    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.TypedCharacters;
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static int TouchCount => 0;
    public static bool TouchSupported => false;
    public static bool MultiTouchEnabled { get; set; }

    /// <summary>
    /// Throws for any index, because a count of zero leaves none in range; a loop bounded by
    /// TouchCount never gets here.
    /// </summary>
    public static Touch GetTouch(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), $"There are {TouchCount} touches; this platform has no touch screen.");

    /// <summary>The system clipboard, through the backend.</summary>
    public static string Clipboard
    {
        get => Engine.Require().Backend.ClipboardText;
        // Null becomes an empty string, so the backend is never handed null from here.
        set => Engine.Require().Backend.ClipboardText = value ?? "";
    }
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
