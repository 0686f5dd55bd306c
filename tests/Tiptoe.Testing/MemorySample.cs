namespace Tiptoe.Testing;

/// <summary>The process's memory at one simulated minute of a soak: the managed heap after a full collection, and the resident set.</summary>
public readonly record struct MemorySample(int Minute, long ManagedBytes, long ResidentBytes);
