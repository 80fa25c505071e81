using Engine.Input;
using Engine.Logging;

namespace Game;

/// <summary>
/// The named input axes of the desktop's keyboard and mouse, each −1 to 1 (the mouse axes: tenths
/// of a pixel moved this frame): "Horizontal" (A/D or the arrow keys), "Vertical" (W/S or the arrow
/// keys), "Jump" (Space), "Fire1" (left button or left Ctrl), "Fire2" (right button or left Alt),
/// "Mouse X" and "Mouse Y" (upward positive).
/// </summary>
public static class InputAxes
{
    /// <summary>Axis units per pixel the mouse moves.</summary>
    public const float MouseSensitivity = 0.1f;

    static readonly HashSet<string> unknown = [];

    /// <summary>The axis's value this frame; 0 for a name it does not know (logged once).</summary>
    public static float Get(string name)
    {
        switch (name)
        {
            case "Horizontal": return Pair(Key.D, Key.Right) - Pair(Key.A, Key.Left);
            case "Vertical": return Pair(Key.W, Key.Up) - Pair(Key.S, Key.Down);
            case "Jump": return Input.GetKey(Key.Space) ? 1 : 0;
            case "Fire1": return Input.GetPointer(PointerButton.Left) || Input.GetKey(Key.LeftControl) ? 1 : 0;
            case "Fire2": return Input.GetPointer(PointerButton.Right) || Input.GetKey(Key.LeftAlt) ? 1 : 0;
            case "Mouse X": return Input.PointerDelta.X * MouseSensitivity;
            case "Mouse Y": return -Input.PointerDelta.Y * MouseSensitivity;
        }
        lock (unknown)
            if (unknown.Add(name)) Log.Warning("Input", $"no input axis named '{name}'; it reads 0");
        return 0;
    }

    /// <summary>The key with this name ("q", "E", "Space"), or <see cref="Key.None"/> (logged once).</summary>
    public static Key KeyNamed(string name)
    {
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && !int.TryParse(name, out _)) return key;
        lock (unknown)
            if (unknown.Add("key " + name)) Log.Warning("Input", $"no key named '{name}'");
        return Key.None;
    }

    static float Pair(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1 : 0;
}
