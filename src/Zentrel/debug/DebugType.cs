namespace Zentrel;

/// <summary>The tabs of the expanded debug console.</summary>
public enum DebugType
{
    Instruct = 0,
    Console = 1,
    Memory = 2,
    System = 3,
    Screen = 4,
    Quality = 5,
    Environment = 6,
}
