namespace Brakmoor.Core;

/// <summary>The menu's attention badges, recomputed after a stat upgrade.</summary>
public interface IAttentionBadges
{
    void RefreshAttentionIcons();
}
