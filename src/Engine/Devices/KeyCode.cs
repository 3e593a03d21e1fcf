namespace Quillmoor.Engine.Devices;

/// <summary>Keyboard keys the engine knows. Backends map their own codes onto these.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // the key names speak for themselves
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
#pragma warning restore CS1591
    /// <summary>One past the last key; the size of key tables.</summary>
    Count,
}
