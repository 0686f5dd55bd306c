using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>One line of the debug view.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
