/*
 * Checks that the currency counters, once hidden, show again when the level bus raises a level's
 * start, completion or loss.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public class CurrencyHolderTests
{
    [Fact]
    public void The_counters_show_in_a_level_and_back_from_it_whether_won_or_lost()
    {
        using var host = new HeadlessHost();
        EconomyParts economy = null!;
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            economy = EconomySceneBuilder.Build(canvas.Transform, null, null);
        });
        host.Step();
        var counters = economy.Hud.GameObject;

        // Hiding before each raise keeps a check from passing on counters the last event had
        // shown; no frame is stepped, so they must return within the raise.
        economy.Holder.Hide();
        LevelBus.RaiseLevelStart();
        Assert.True(counters.ActiveSelf);
        economy.Holder.Hide();
        LevelBus.RaiseLevelCompleted(true);
        Assert.True(counters.ActiveSelf);
        economy.Holder.Hide();
        LevelBus.RaiseLevelLost();
        Assert.True(counters.ActiveSelf);
    }
}
