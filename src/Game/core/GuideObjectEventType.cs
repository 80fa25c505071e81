namespace Game;

/// <summary>How a guide highlight passes input through to the control under it.</summary>
public enum GuideObjectEventType
{
    None = 0,
    Click = 1,
    Drag = 2,
    Pointer = 3,
}
