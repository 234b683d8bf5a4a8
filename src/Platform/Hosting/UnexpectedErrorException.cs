namespace Brakmoor.Platform.Hosting;

/// <summary>Thrown by the headless host when an error line was logged that the running test did not declare.</summary>
public sealed class UnexpectedErrorException(string line) : Exception(
    $"An error line the test did not expect was logged:\n{line}\n(A test of a guard declares it with host.ExpectErrors(\"part of the line\").)")
{
    public string Line { get; } = line;
}
