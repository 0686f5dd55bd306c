using System.Numerics;

namespace Tiptoe.Engine.UI;

/// <summary>What a control learns about the pointer: its position in pixels (y up) and where it went down.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, bool IsOver);
