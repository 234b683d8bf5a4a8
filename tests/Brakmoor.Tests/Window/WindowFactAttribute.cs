using System.Runtime.CompilerServices;

namespace Brakmoor.Tests.Window;

/// <summary>
/// A test that opens a real window; skipped when there is no display to open it on. The runner's
/// plain output names a skipped test but not its reason, so a skipped test carries the reason in
/// its name.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display: DISPLAY is not set (run the tests under xvfb-run, as .ci/run does)";

    public WindowFactAttribute([CallerMemberName] string test = "")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Skip = NoDisplay;
        DisplayName = $"{test} -- {NoDisplay}";
    }
}
