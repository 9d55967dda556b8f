using System.Numerics;
using Engine.Core;

namespace Engine.Device;

/// <summary>Keyboard keys the game and tools use (names follow the usual engine key codes).</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>What the host saw of the input devices at the start of one frame.</summary>
public sealed record InputSnapshot(Vector2 PointerPosition, bool PointerHeld, IReadOnlySet<KeyCode> KeysHeld)
{
    public static InputSnapshot Idle { get; } = new(Vector2.Zero, false, new HashSet<KeyCode>());
}

/// <summary>
/// The current and previous frame's input of one runtime. The pointer is the mouse or the single touch,
/// in pixels from the bottom-left corner of the window.
/// </summary>
public sealed class InputState : RuntimeSystem
{
    InputSnapshot current = InputSnapshot.Idle;
    InputSnapshot previous = InputSnapshot.Idle;

    public InputSnapshot Current => current;
    public InputSnapshot Previous => previous;

    /// <summary>Called by the frame loop with this frame's snapshot.</summary>
    public void Advance(InputSnapshot next)
    {
        previous = current;
        current = next;
    }

    public Vector3 PointerPosition => new(current.PointerPosition, 0f);
    public bool PointerHeld => current.PointerHeld;
    public bool PointerPressedThisFrame => current.PointerHeld && !previous.PointerHeld;
    public bool PointerReleasedThisFrame => !current.PointerHeld && previous.PointerHeld;
    public bool GetKey(KeyCode key) => current.KeysHeld.Contains(key);
    public bool GetKeyDown(KeyCode key) => current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key);
    public bool GetKeyUp(KeyCode key) => !current.KeysHeld.Contains(key) && previous.KeysHeld.Contains(key);
}

/// <summary>Input of the current runtime. Button 0 is the pointer (left mouse button or the touch).</summary>
public static class Input
{
    static InputState State => Core.Runtime.Current?.Input ?? throw new InvalidOperationException("no engine runtime is current on this thread");

    public static Vector3 MousePosition => State.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleasedThisFrame;
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static int TouchCount => State.PointerHeld ? 1 : 0;
}
