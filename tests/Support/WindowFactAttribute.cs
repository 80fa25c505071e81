using Engine.Rendering;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Support;

/// <summary>
/// A test that needs something of the machine (a display, a font). Where it is missing the test is
/// reported as skipped on a developer's machine, but as failed under CI (<c>CI=true</c>), so that CI
/// cannot stay green without its only real-window and font tests.
/// </summary>
public abstract class FactWhenAttribute : FactAttribute
{
    /// <summary>What the machine lacks for this test, or null when it has it.</summary>
    public string? Missing { get; private set; }

    /// <summary>True when the tests run under CI, where a missing need is a failure.</summary>
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    protected void Need(string? missing)
    {
        Missing = missing;
        if (missing != null && !OnCi) Skip = missing;
    }
}

/// <summary>A test that needs a real window.</summary>
[XunitTestCaseDiscoverer("Tests.Support.FactWhenDiscoverer", "Tests")]
public sealed class WindowFactAttribute : FactWhenAttribute
{
    public WindowFactAttribute() => Need(DisplayProbe.CanOpenDisplay() ? null : "no display can be opened (run the tests under xvfb-run)");
}

/// <summary>A test that needs a file of the system (a font).</summary>
[XunitTestCaseDiscoverer("Tests.Support.FactWhenDiscoverer", "Tests")]
public sealed class FactWhenFileAttribute : FactWhenAttribute
{
    public FactWhenFileAttribute(string path) => Need(File.Exists(path) ? null : $"{path} is not installed");
}

/// <summary>Turns a test whose need is missing under CI into a failure that says what is missing.</summary>
public sealed class FactWhenDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    readonly IMessageSink sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if ((factAttribute as IReflectionAttributeInfo)?.Attribute is FactWhenAttribute { Missing: string missing } && FactWhenAttribute.OnCi)
            return [new ExecutionErrorTestCase(sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod,
                $"CI needs this test to run, but {missing}")];
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
