using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>What the boot built, for the builders that link to it and for tests.</summary>
public sealed record BootParts(WorldParts World, GameObject Hero, HudParts Hud)
{
    public SharedServices? Services { get; init; }

    public SoundsManager? Sounds { get; init; }

    public RewardedAdManager? Ads { get; init; }

    public SettingsPanel? Settings { get; init; }

    /// <summary>The parts built from content; null when the scene was built without it.</summary>
    public EnemyBalanceManager? Enemies { get; init; }

    public ChaptersManager? Chapters { get; init; }

    public ItemsDatabase? Items { get; init; }

    public BattleSceneParts? Battle { get; init; }

    public LevelRunParts? LevelRun { get; init; }

    /// <summary>The death panel and the level-complete panel.</summary>
    public RunEndPanels? RunEnd { get; init; }

    /// <summary>The wallet, the stats page (with content) and the currency counters.</summary>
    public EconomyParts? Economy { get; init; }
    public LootSceneParts? Loot { get; init; }

    /// <summary>The chest slots, their widget and the reveal.</summary>
    public Brakmoor.Meta.ChestSceneParts? Chests { get; init; }

    /// <summary>The challenge opponent, the challenges page and the results card.</summary>
    public Brakmoor.Shell.ChallengeSceneParts? Challenges { get; init; }

    /// <summary>The road's encounters and the buildings' interiors.</summary>
    public EncounterParts? Encounters { get; init; }

    /// <summary>The loading screen, the menu and its chapter page.</summary>
    public Brakmoor.Shell.MenuParts? Menu { get; init; }

    /// <summary>The save of the player's progress, made last.</summary>
    public SaveLoad? Save { get; init; }

    /// <summary>The level intro and the main tutorial (with the level run).</summary>
    public IntroParts? Intro { get; init; }

    public Brakmoor.Abilities.AbilitySceneParts? Abilities { get; init; }

    /// <summary>The developer's fight key, only in developer mode.</summary>
    public DevFightKey? DevFight { get; init; }

    /// <summary>The rate prompt and the panel the game's links open in.</summary>
    public Brakmoor.Shell.RateGameUI? Rate { get; init; }
    public Brakmoor.Shell.LinkPanel? Links { get; init; }

    /// <summary>The hints of the challenge fights, the leaderboard and the village.</summary>
    public Brakmoor.Shell.FeatureTutorialsBuilder.Parts? FeatureTutorials { get; init; }
}
