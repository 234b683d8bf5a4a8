using Brakmoor.Platform.Hosting;

namespace Brakmoor.Boot;

/// <summary>The autoplayer on the headless host: frames stepped until enough levels have ended, a stall, or the step limit.</summary>
public static class AutoplayRun
{
    /// <summary>True when the levels were played; false on a stall or at the bot's step limit.</summary>
    public static bool Play(HeadlessHost host, AutoPlayer bot, LevelStallWatch watch, int levels) =>
        Play(host, bot, watch, () => watch.LevelsFinished >= levels);

    /// <summary>
    /// Plays until <paramref name="done"/> holds, checked between frames; <paramref name="afterLevel"/> runs
    /// between frames once per level back in the menu (after the frame that ended it), with the count of levels done.
    /// </summary>
    public static bool Play(HeadlessHost host, AutoPlayer bot, LevelStallWatch watch, Func<bool> done, Action<int>? afterLevel = null)
    {
        host.InputDriver = bot;
        int seen = watch.LevelsFinished;
        try
        {
            while (!done())
            {
                if (watch.Stalled || bot.ReachedLimit) return false;
                host.Step();
                watch.Check();
                for (; seen < watch.LevelsFinished; seen++) afterLevel?.Invoke(seen + 1);
            }
            return true;
        }
        finally { host.InputDriver = null; }
    }
}
