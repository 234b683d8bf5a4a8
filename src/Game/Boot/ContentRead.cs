using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>Every content file as read, with the faults found so far, before it is checked against the art.</summary>
public sealed record ContentRead(ContentErrors Errors, EnemyContent Enemies, ItemContent Items, LevelContent? Levels, PlayerContent? Player, AbilityCatalog Abilities, AnimationContent? Animation = null, Brakmoor.Meta.VillageContent? Village = null);
