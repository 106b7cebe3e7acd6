using Xunit;
using Xunit.Sdk;

namespace Furrow.Testing.Window;

/// <summary>The cases of a test that needs a window; skipped where none can be opened (see <see cref="WindowFactAttribute"/>).</summary>
[XunitTestCaseDiscoverer("Xunit.Sdk.SkippableTheoryDiscoverer", "Xunit.SkippableFact")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.WhyNot is string why)
        {
            Skip = "no window can be opened here: " + why;
        }
    }
}
