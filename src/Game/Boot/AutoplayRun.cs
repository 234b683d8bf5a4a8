using Brakmoor.Platform.Hosting;

namespace Brakmoor.Boot;

/// <summary>The autoplayer on the headless host: frames stepped until enough levels have ended, a stall, or the step limit.</summary>
public static class AutoplayRun
{
    /// <summary>True when the levels were played; false on a stall or at the bot's step limit.</summary>
    public static bool Play(HeadlessHost host, AutoPlayer bot, LevelStallWatch watch, int levels)
    {
        host.InputDriver = bot;
        try
        {
            while (watch.LevelsFinished < levels)
            {
                if (watch.Stalled || bot.ReachedLimit) return false;
                host.Step();
                watch.Check();
            }
            return true;
        }
        finally { host.InputDriver = null; }
    }
}
