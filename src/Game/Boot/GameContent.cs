using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>Every piece of authored content the scene is built from, loaded and checked at start.</summary>
public sealed record GameContent(EnemyContent Enemies, ItemContent Items, LevelContent Levels, PlayerContent Player, AbilityCatalog Abilities, AnimationContent? Animation = null, Brakmoor.Meta.VillageContent? Village = null);
