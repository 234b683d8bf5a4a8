using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public class CurrencyHolderTests
{
    private sealed class MenuStandIn : IMenuPages
    {
        public bool onChapters;
        public bool IsOnChaptersTab() => onChapters;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Back_from_a_level_the_counters_hide_only_over_the_chapters_page(bool onChapters, bool shown)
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
        var menu = new MenuStandIn { onChapters = onChapters };
        economy.Holder.menuNavigatorUI = menu;
        var counters = economy.Hud.GameObject;

        economy.Holder.Hide();
        LevelController.RaiseLevelStart();
        Assert.True(counters.ActiveSelf);
        LevelController.RaiseLevelCompleted(true);
        Assert.Equal(shown, counters.ActiveSelf);
        LevelController.RaiseLevelStart();
        LevelController.RaiseLevelLost();
        Assert.Equal(shown, counters.ActiveSelf);

        economy.Holder.menuNavigatorUI = null;
        LevelController.RaiseLevelLost();
        Assert.True(counters.ActiveSelf);
    }
}
