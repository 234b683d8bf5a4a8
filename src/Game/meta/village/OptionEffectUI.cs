using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>The effect rows of one option on the event card: gold, settlers and a building, each a row with its amount and chance.</summary>
public sealed class OptionEffectUI
{
    public GameObject? goldBlock;
    public Label? goldValueText;
    public Label? goldNameText;
    public GameObject? survivorsBlock;
    public Label? survivorsValueText;
    public Label? survivorsNameText;
    public GameObject? buildingBlock;
    public Label? buildingValueText;
    public Label? buildingNameText;
}
