using Engine.Rendering;
using Xunit;

namespace Tests.Support;

/// <summary>A test that needs a real window: reported as skipped, not failed, when no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.CanOpenDisplay()) Skip = "no display can be opened (run the tests under xvfb-run)";
    }
}

/// <summary>A test that needs a file of the system (a font): reported as skipped when it is not there.</summary>
public sealed class FactWhenFileAttribute : FactAttribute
{
    public FactWhenFileAttribute(string path)
    {
        if (!File.Exists(path)) Skip = $"{path} is not installed";
    }
}
