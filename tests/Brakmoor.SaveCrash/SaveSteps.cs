using Brakmoor.Platform.Storage;

namespace Brakmoor.SaveCrash;

/// <summary>Lets the unit tests hear (and hold) a file store's save at each step, by the step's name.</summary>
public static class SaveSteps
{
    public const string TemporaryWritten = nameof(SaveStep.TemporaryWritten);

    public static void Tell(FileKeyValueStore store, Action<string> step) => store.StepDone = s => step(s.ToString());
}
