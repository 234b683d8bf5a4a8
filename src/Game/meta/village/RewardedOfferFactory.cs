using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Meta;

/// <summary>Builds a rewarded-ad button under a parent: its name, caption, ad placement, anchor, position and size.</summary>
public delegate IRewardedOffer RewardedOfferFactory(Transform parent, string name, string caption, string placement, Vector2 anchor, Vector2 position, Vector2 size);
