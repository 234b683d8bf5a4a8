/*
 * Builds two full-canvas end screens from code and returns them as one pair. Each screen has a
 * root that stays active and carries its component, while the panel underneath is switched off
 * once built, so the component can run with nothing showing. The builder creates the widgets
 * first, storing in the component those it must change later, and then links the hero's
 * components, the level and the coin target. Both screens share the same window frame and gold row
 * helpers. Nothing here shows a panel or fills in real amounts; the texts are starting values.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Run;

/// <summary>
/// Builds the death panel and the level-complete panel on the canvas, hidden, with their components on
/// objects that stay active, linked to the hero, the battle, the level and its days strip.
/// </summary>
public static class RunEndPanelsBuilder
{
    /// <summary>
    /// These ids go to the rewarded ad buttons, one for each panel, and tell the two offers apart.
    /// </summary>
    public const string RevivePlacement = "revive";
    public const string DoubleRewardPlacement = "double_level_reward";

    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards: offsets from Top are
    /// negative to go down into the window, and offsets from Bottom are positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Soft = Color.FromHex("#E8DCC8");

    /// <summary>
    /// The coin target and the chest manager may be null and are handed on as they are. The chest
    /// manager is set here, after the panel is built, because only the level-complete component
    /// takes it.
    /// </summary>
    public static RunEndPanels Build(Transform canvas, GameObject hero, BattleController battle, LevelController level, IDaysStrip strip, RectTransform? coinTarget, ChestManager? chests)
    {
        var death = BuildDeath(canvas, hero, battle, level, strip, coinTarget);
        var complete = BuildLevelComplete(canvas, hero, level, coinTarget);
        complete.chestManager = chests;
        return new RunEndPanels(death, complete);
    }

    private static DeathUI BuildDeath(Transform canvas, GameObject hero, BattleController battle, LevelController level, IDaysStrip strip, RectTransform? coinTarget)
    {
        // The component sits on this root and not on the panel, so hiding the panel or the tint
        // does not deactivate it.
        var root = Fill(canvas, nameof(DeathUI));
        var ui = root.GameObject.AddComponent<DeathUI>();

        var wasted = Fill(root, "Wasted");
        // The tint covers the whole screen, so it is kept out of raycasts and does not catch
        // touches itself.
        Image(wasted, "UI/White", Color.FromHex("#4A0808A0")).RaycastTarget = false;
        // The red word over the darkened road keeps a thick dark rim.
        Label(Rect(wasted, "Wasted Text", new Vector2(1000f, 200f), new Vector2(0f, 420f)), "You fell", 120f, Color.FromHex("#E0705A")).Outline = 0.14f;
        wasted.GameObject.SetActive(false);

        var panel = Fill(root, "Death Panel");
        Image(panel, "UI/White", Color.FromHex("#000000B4"));
        var window = Window(panel, "Death Window", new Vector2(880f, 1060f));
        Label(Anchored(window, "Title", Top, new Vector2(0f, -60f), new Vector2(800f, 110f)), "You fell", 84f, Gold);
        ui.dayText = Label(Anchored(window, "Day", Top, new Vector2(0f, -170f), new Vector2(800f, 80f)), "Day 1", 60f, Color.White);
        Label(Anchored(window, "Gold Caption", Top, new Vector2(0f, -270f), new Vector2(800f, 60f)), "Gold for the road walked", 40f, Soft);
        // Only the amount's label comes back from the row; the coin beside it never changes, so
        // nothing keeps it.
        ui.goldValueText = GoldRow(window, -350f);

        ui.rewardedAdButton = RewardedAdButtonBuilder.Build(window, "Revive Button", "Revive", RevivePlacement, Bottom, new Vector2(0f, 330f), new Vector2(620f, 140f));
        ui.reviveInfoText = Label(Anchored(window, "Revive Info", Bottom, new Vector2(0f, 262f), new Vector2(800f, 56f)), "", 38f, Soft);
        ui.closeButton = SettingsPanelBuilder.Button(window, "Give Up Button", "Give up", Bottom, new Vector2(0f, 70f), new Vector2(520f, 130f), "#E0705A");
        ui.window = window;
        // From the top of the revive button down to the top of Give up.
        ui.reviveRowsHeight = 470f - 200f;
        panel.GameObject.SetActive(false);

        ui.panel = panel.GameObject;
        ui.wastedUI = wasted.GameObject;
        // The components are looked up on the hero itself, not its children, and stored without a
        // check, so the hero must already carry them when the panels are built.
        ui.health = hero.GetComponent<Health>();
        ui.playerCharAnimator = hero.GetComponent<CharAnimator>();
        ui.playerStats = hero.GetComponent<PlayerStats>();
        ui.battleController = battle;
        ui.levelController = level;
        ui.levelNavigationUI = strip;
        ui.goldTargetTransform = coinTarget;
        return ui;
    }

    private static LevelCompleteUI BuildLevelComplete(Transform canvas, GameObject hero, LevelController level, RectTransform? coinTarget)
    {
        var root = Fill(canvas, nameof(LevelCompleteUI));
        var ui = root.GameObject.AddComponent<LevelCompleteUI>();

        var panel = Fill(root, "Level Complete Panel");
        Image(panel, "UI/White", Color.FromHex("#000000B4"));
        var window = Window(panel, "Level Complete Window", new Vector2(880f, 1340f));
        Label(Anchored(window, "Title", Top, new Vector2(0f, -60f), new Vector2(800f, 110f)), "Level complete!", 84f, Gold);
        ui.levelNameText = Label(Anchored(window, "Level Name", Top, new Vector2(0f, -170f), new Vector2(800f, 70f)), "", 50f, Color.White);

        ui.chestCardUI = ChestSceneBuilder.Card(window, "Reward Chest", new Vector2(0f, 220f));
        ui.chestCardUI.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // The chest card and its note are switched off separately from the panel, so showing the
        // panel does not reveal them; each has to be activated as well.
        ui.chestCardUI.GameObject.SetActive(false);
        ui.chestNoteText = Label(Anchored(window, "Chest Note", Top, new Vector2(0f, -770f), new Vector2(800f, 60f)), "", 34f, Color.FromHex("#E0705A"));
        ui.chestNoteText.GameObject.SetActive(false);
        // The row's height comes from the component's own constant, so the layout built here and
        // the component agree on where gold sits when a chest is shown.
        ui.goldAmountText = GoldRow(window, LevelCompleteUI.GoldRowWithChestY);
        ui.goldAmountText.ReserveText(LevelCompleteUI.GoldLineRoom);

        ui.rewardedAdButton = RewardedAdButtonBuilder.Build(window, "Double Button", "x2 Rewards", DoubleRewardPlacement, Bottom, new Vector2(0f, 350f), new Vector2(620f, 140f));
        ui.doubleRewardText = Label(Anchored(window, "Double Reward Text", Bottom, new Vector2(0f, 230f), new Vector2(820f, 100f)), "", 36f, Soft);
        ui.doubleRewardText.ReserveText(LevelCompleteUI.DoubleRewardRoom);
        ui.closeButton = SettingsPanelBuilder.Button(window, "Collect Button", "Collect", Bottom, new Vector2(0f, 70f), new Vector2(520f, 130f), "#D9A62E");
        ui.window = window;
        // From the top of the x2 button down to the foot of the line of what it pays.
        ui.adRowsHeight = 420f - 180f;
        panel.GameObject.SetActive(false);

        // The chest's flight hangs from the root beside the panel, so it can still be seen after
        // the panel is hidden. It emits one particle of size 200 that takes between 0.8 and 1
        // second.
        var flight = Fill(root, "Chest Attraction");
        var emitter = flight.GameObject.AddComponent<UIParticleEmitter>();
        emitter.Count = 1;
        emitter.StartSize = 200f;
        emitter.FlightSecondsMin = 0.8f;
        emitter.FlightSecondsMax = 1f;
        flight.GameObject.AddComponent<UIParticleImage>();
        flight.GameObject.AddComponent<ParticleImageSafetyWrapper>();

        ui.panel = panel.GameObject;
        ui.chestAttractionHolder = flight.GameObject;
        ui.chestAttractionParticle = emitter;
        ui.playerAnimator = hero.GetComponent<CharAnimator>();
        ui.levelController = level;
        // The same coin target that the death panel stores as its gold target.
        ui.toggleStatsTarget = coinTarget;
        return ui;
    }

    private static RectTransform Window(RectTransform panel, string name, Vector2 size)
    {
        var window = Rect(panel, name, size);
        // Sliced, so one frame sprite serves both window heights, 1060 and 1340, without
        // stretching its corners.
        Image(window, "UI/Panel", Color.FromHex("#3A281BFF"), sliced: true);
        return window;
    }

    // A coin before the amount, the pair centred under the window's top whatever the amount's length.
    private static Label GoldRow(RectTransform window, float y)
    {
        var row = Anchored(window, "Gold Row", Top, new Vector2(0f, y), new Vector2(700f, 110f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 24f;
        // With forced expansion off, spare width in the 700-wide row stays outside the pair;
        // otherwise the coin and the amount would be spread apart.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var coin = Anchored(row, "Coin", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        Image(coin, "UI/Coin", Color.White);
        var size = coin.GameObject.AddComponent<LayoutElement>();
        // The coin asks the layout for a fixed 96 by 96, so a longer amount does not change its
        // size.
        size.PreferredWidth = size.PreferredHeight = 96f;
        // The width starts at 0 because the layout is to size the label from its text; wrapping is
        // turned off next so that a narrow width cannot break the number over several lines.
        var amount = Label(Anchored(row, "Amount", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 110f)), "+0", 76f, Gold, TextAnchor.MiddleLeft);
        amount.Wrap = false;
        return amount;
    }
}
