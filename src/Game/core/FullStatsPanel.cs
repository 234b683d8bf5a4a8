using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// The stats page: the player's nine stats and the paid stat upgrade. Its next upgrade's price is the
/// game's unit of value: the wallet prices every gold amount as a share of it.
/// </summary>
public sealed class FullStatsPanel : Component
{
    /// <summary>The upgrade counter: upgrades bought so far plus the new player's start value.</summary>
    public int upgradeId = 1;
    public int baseValue = 300;
    public float increaseMultiplier = 0.5f;

    public Economic? economic;

    public int UpgradeId
    {
        get => upgradeId;
        set => upgradeId = value;
    }

    /// <summary>baseValue + floor(multiplier × id × baseValue), the product in single precision.</summary>
    public int GetPriceAtUpgradeId(int id) => baseValue + (int)MathF.Floor(increaseMultiplier * id * baseValue);

    /// <summary>The price of the next upgrade.</summary>
    public int GetUpdatePrice() => GetPriceAtUpgradeId(upgradeId);

    public bool CanAffordUpgrade
    {
        get
        {
            var wallet = Wallet();
            return wallet != null && wallet.IsEnoughGold(GetUpdatePrice());
        }
    }

    private Economic? Wallet() => economic != null ? economic : economic = Economic.instance;
}
