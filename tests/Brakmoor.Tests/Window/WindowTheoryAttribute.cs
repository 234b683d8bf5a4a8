using System.Runtime.CompilerServices;

namespace Brakmoor.Tests.Window;

/// <summary>A table of window cases: skipped, with the reason, where no display is reachable.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerMemberName] string test = "")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Skip = WindowFactAttribute.NoDisplay;
        DisplayName = $"{test} -- {WindowFactAttribute.NoDisplay}";
    }
}
