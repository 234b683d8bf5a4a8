/*
 * Gives a test a uniquely named directory on disk that exists from construction until Dispose
 * removes it with its contents.
 */
namespace Brakmoor.Tests.Platform;

/// <summary>A fresh folder under the system's temporary folder, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brakmoor-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // Swallows an IOException, such as one from a file still open, so that cleanup cannot hide
        // the test's own outcome.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
