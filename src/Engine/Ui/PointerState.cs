using System.Numerics;

namespace Engine.Ui;

/// <summary>The pointer as read this frame: position in screen pixels (y down), the main button held, the wheel.</summary>
public record struct PointerState(Vector2 Position, bool Held, float Wheel = 0);
