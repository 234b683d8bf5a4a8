using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>Developer mode only: opens the death panel or the level-complete panel at start, as a fall or a win would.</summary>
public sealed class DevRunEndPanel : Component
{
    public RunEndPanels? panels;
    public bool death;

    public static DevRunEndPanel? Open(GameHost host, RunEndPanels? panels, bool death)
    {
        if (!host.DevMode || panels is null) return null;
        DevRunEndPanel? dev = null;
        host.Scene.Build(() =>
        {
            dev = new GameObject(nameof(DevRunEndPanel)).AddComponent<DevRunEndPanel>();
            dev.panels = panels;
            dev.death = death;
        });
        return dev;
    }

    protected override void Start()
    {
        if (panels is null) return;
        if (death)
        {
            if (panels.Death.wastedUI != null) panels.Death.wastedUI.SetActive(true);
            panels.Death.OpenPanel();
        }
        else
        {
            // As if the level at the saved index had just been won, with its completion chest.
            var chapters = ChaptersManager.instance;
            if (panels.Complete.playerAnimator != null) panels.Complete.playerAnimator.OnSpreadHands(true);
            panels.Complete.OpenPanel(chapters ? chapters!.GetCurrentLevel() : null);
        }
    }
}
