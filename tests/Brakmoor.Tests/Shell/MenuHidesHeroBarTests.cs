using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Shell;

public class MenuHidesHeroBarTests
{
    [Fact]
    public void The_menu_shown_again_listens_to_the_fights_without_allocating_and_still_shows_the_bar_for_one()
    {
        MenuHidesHeroBar menu = null!;
        CanvasGroup bar = null!;
        using var s = new BattleScene(extra: scene =>
        {
            bar = new GameObject("HeroBar").AddComponent<CanvasGroup>();
            menu = new GameObject("Pages").AddComponent<MenuHidesHeroBar>();
            menu.heroBar = bar;
            menu.battle = scene.battle;
        });
        s.host.Step();
        Assert.Equal(0f, bar.Alpha);
        // A frame after each showing, as in play: the engine drops the slots of what was switched off.
        void Cycle()
        {
            menu.Enabled = false;
            menu.Enabled = true;
            s.host.Step();
        }
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(0f, bar.Alpha);
        s.Prepare(SublevelEventType.Enemy);
        s.battle.StartBattle(s.sublevel, false);
        // The bar and the fight's other listener each hear the start once.
        Assert.Equal((1f, 1), (bar.Alpha, s.started));
    }
}
