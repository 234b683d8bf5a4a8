/*
 * Skips a test by setting Skip in the attribute's constructor when Available, which searches PATH
 * afresh on each read, finds no xvfb-run.
 */
namespace Brakmoor.Tests.Window;

/// <summary>A test that starts its own virtual screen; skipped, saying why in its name, without xvfb-run.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string NoXvfb = "No xvfb-run on PATH to make a virtual screen with (install xvfb, as .ci/run does)";

    public XvfbFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (Available) return;
        Skip = NoXvfb;
        DisplayName = $"{test} -- {NoXvfb}";
    }

    public static bool Available
    {
        get
        {
            // An unset PATH becomes an empty string, which splits into no entries, so the result
            // is false.
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            // An empty entry would leave a bare file name, looked up in the current directory.
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
                if (File.Exists(Path.Combine(dir, "xvfb-run"))) return true;
            return false;
        }
    }
}
