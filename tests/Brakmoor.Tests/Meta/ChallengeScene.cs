using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.UI;

namespace Brakmoor.Tests.Meta;

/// <summary>
/// The challenge page and results card on a headless host, built by the game's builder on a canvas, with a
/// store you keep, a clock set by hand (local time is UTC), the hero's stats and balance, one challenger, and
/// the shared fade. No level controller or level data unless asked.
/// </summary>
internal sealed class ChallengeScene : IDisposable
{
    public static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public readonly HeadlessHost host = new();
    public readonly IKeyValueStore store;
    public readonly ManualClock clock = new(Noon);
    public ChallengeSceneParts parts = null!;
    public Fade fade = null!;

    public ChallengeScene(IKeyValueStore? store = null, bool pageShown = true, Action<ChallengeScene>? before = null)
    {
        this.store = store ?? new MemoryKeyValueStore();
        StoredSettings.Use(this.store);
        Clock.Current = clock;
        before?.Invoke(this);
        host.Scene.Build(() =>
        {
            var hero = new GameObject("hero");
            hero.AddComponent<Health>();
            hero.AddComponent<PlayerStats>().stats.SetBaseStat(StatType.Damage, 50f);
            new GameObject("balance").AddComponent<EnemyBalanceManager>().balanceTable = new EnemyBalanceTable();
            fade = FadeOverlayBuilder.Build();
            var canvas = UiFixture.MakeCanvas();
            parts = ChallengeSceneBuilder.Build(canvas.Transform, null, null, [], null, null);
            var rig = new GameObject("challenger");
            var character = rig.AddComponent<PVP_Character>();
            character.clothingManager = rig.AddComponent<ClothingManager>();
            character.pvpData = new EnemyData { id = "challenger", FaceIcon = "Portrait/challenger" };
            parts.Pvp.pvpCharacters.Add(character);
            parts.PageRoot.GameObject.SetActive(pageShown);
        });
        host.ExpectErrors("No chapter manager");
        host.Step();
    }

    public PVPUIManager Page => parts.Page;
    public PVPResultsUI Results => parts.Results;

    public bool Shown(GameObject? go) => go is not null && go.ActiveInHierarchy;

    public void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.IsInteractable(), button.GameObject.Name + " can be pressed");
        host.Tap(((RectTransform)button.Transform).ScreenRect.Center);
    }

    public void Dispose()
    {
        host.Dispose();
        Clock.Reset();
    }
}
