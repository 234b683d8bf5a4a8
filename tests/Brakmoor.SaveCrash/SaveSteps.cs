using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;

namespace Brakmoor.SaveCrash;

/// <summary>Lets the unit tests hear (and hold) a file store's save, or the stand-in board's write, at each step, by the step's name.</summary>
public static class SaveSteps
{
    public const string TemporaryWritten = nameof(SaveStep.TemporaryWritten);

    public const string Renamed = nameof(SaveStep.Renamed);

    public static void Tell(FileKeyValueStore store, Action<string> step) => store.StepDone = s => step(s.ToString());

    public static void Tell(StandInGameServices board, Action<string> step) => board.Writer!.StepDone = s => step(s.ToString());
}
