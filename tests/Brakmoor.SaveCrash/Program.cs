using System.Diagnostics;
using System.Globalization;
using Brakmoor.Platform.Storage;

namespace Brakmoor.SaveCrash;

/// <summary>
/// Saves the settings again and again, each save holding its number in every entry, and says "saved N"
/// after each. Given a save number and a step, the process kills itself there, as a power cut or a
/// killed game would stop it; the test then opens the folder and checks what survived.
/// Arguments: FOLDER [SAVE STEP]; or "progress" FOLDER [SAVE STEP] to play the game's own save (see <see cref="ProgressRun"/>).
/// </summary>
public static class Program
{
    public const int Keys = 12;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ProgressRun.Mode) return ProgressRun.Run(args[1..]);
        if (args.Length is not (1 or 3)) return 2;
        var (stopAt, stopStep) = StopOf(args);
        Brakmoor.Platform.Log.ConsoleEnabled = false;

        var store = FileKeyValueStore.InFolder(args[0]);
        int save = 0;
        StopAt(store, () => save, stopAt, stopStep);
        for (save = 1; save <= 100_000; save++)
        {
            Fill(store, save);
            if (!store.Save()) return 3;
            Console.Out.WriteLine($"saved {save}");
            Console.Out.Flush();
            // A chosen step that a save never reaches ends the run here, untouched.
            if (save == stopAt) return 4;
        }
        return 0;
    }

    /// <summary>The save number and step of "FOLDER SAVE STEP"; none for "FOLDER".</summary>
    internal static (int Save, SaveStep? Step) StopOf(string[] args) =>
        args.Length == 3 ? (int.Parse(args[1], CultureInfo.InvariantCulture), Enum.Parse<SaveStep>(args[2])) : (0, null);

    /// <summary>Kills the process when the store completes the given step of the given save.</summary>
    internal static void StopAt(FileKeyValueStore store, Func<int> save, int stopAt, SaveStep? stopStep) =>
        store.StepDone = step =>
        {
            if (save() == stopAt && step == stopStep) Process.GetCurrentProcess().Kill();
        };

    /// <summary>Every entry of save N, in sizes that change with N, so a mix of two saves shows.</summary>
    public static void Fill(IKeyValueStore store, int save)
    {
        store.SetInt("save", save);
        for (int k = 0; k < Keys; k++) store.SetString($"k{k}", Text(save, k));
    }

    public static string Text(int save, int k) => $"{save}:{k}:" + new string((char)('a' + k), (save * 37 + k * 11) % 300);
}
