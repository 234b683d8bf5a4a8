using Brakmoor.Core;

namespace Brakmoor.Battle;

/// <summary>The challenge's chosen opponent as the fight shows and scales it; the challenge page implements it, the boot hands it over.</summary>
public interface IChallengeOpponent
{
    /// <summary>The opponent's handle, shown over its bar.</summary>
    string OpponentName { get; }

    /// <summary>The opponent's stats; null before the page has generated one.</summary>
    Stats? OpponentStats { get; }
}
