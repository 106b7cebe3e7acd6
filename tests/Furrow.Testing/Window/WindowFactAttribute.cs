using Xunit;
using Xunit.Sdk;

namespace Furrow.Testing.Window;

/// <summary>
/// A test that needs a window: skipped, with the reason, where none can be opened (raylib would take the whole test
/// host down). Inside, <c>Skip.If</c> works as in a skippable test (a display without the X test extension).
/// </summary>
[XunitTestCaseDiscoverer("Xunit.Sdk.SkippableFactDiscoverer", "Xunit.SkippableFact")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.WhyNot is string why)
        {
            Skip = "no window can be opened here: " + why;
        }
    }
}
