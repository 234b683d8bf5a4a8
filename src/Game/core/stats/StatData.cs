namespace Brakmoor.Core;

/// <summary>One row of the stat table: how a stat is named, explained and drawn on the stats panels and the upgrade choice.</summary>
public sealed class StatData
{
    public StatType statType;
    public string statName = string.Empty;
    public string statDescription = string.Empty;
    /// <summary>The name of the stat's painted icon.</summary>
    public string statIcon = string.Empty;
}
