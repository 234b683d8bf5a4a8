using System.Collections;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: the challenges page open at start, and by <see cref="step"/> a search pressed at
/// once, a challenge fought (its cards choosing themselves), or the results card of a won or lost challenge.
/// </summary>
public sealed class DevChallenges : Component
{
    public enum Step { Page, Find, Fight, Won, Lost }

    public ChallengeSceneParts? challenges;
    public AbilityOrHeal? campfire;
    public Step step;

    /// <summary>The opponent's damage and health factor in a developer fight: soft, so that the cards can be watched over several turns.</summary>
    public const float WatchedOpponentFactor = 0.05f;

    private readonly WaitForSeconds settle = new(0.2f);

    public static DevChallenges? Open(GameHost host, ChallengeSceneParts? challenges, Step step, AbilityOrHeal? campfire = null)
    {
        if (!host.DevMode || challenges is null) return null;
        DevChallenges? dev = null;
        host.Scene.Build(() =>
        {
            dev = new GameObject(nameof(DevChallenges)).AddComponent<DevChallenges>();
            dev.challenges = challenges;
            dev.step = step;
            dev.campfire = campfire;
        });
        return dev;
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return settle;
        var page = challenges!.Page;
        // As the menu opens the page: on the leaderboard, whose Challenges button leads to the search.
        page.OpenChallengesPage();
        if (step == Step.Page) yield break;
        if (step == Step.Fight)
        {
            var pvp = challenges.Pvp;
            pvp.damageMultiplierRange = new System.Numerics.Vector2(WatchedOpponentFactor, WatchedOpponentFactor);
            pvp.healthMultiplierRange = new System.Numerics.Vector2(1f / WatchedOpponentFactor, 1f / WatchedOpponentFactor);
        }
        page.challengesBtn?.OnClick.Invoke();
        page.findOpponentButton?.OnClick.Invoke();
        if (step == Step.Find) yield break;
        // The found view's Fight shows once the gear has been laid out.
        while (!(page.foundStateHolder is { ActiveSelf: true })) yield return null;
        if (step == Step.Fight)
        {
            page.challengeButton?.OnClick.Invoke();
            // The challenge level's campfires come before the fight: rest at each.
            while (campfire != null && LevelBus.IsPVPMode)
            {
                if (campfire.IsOpen)
                {
                    yield return settle;
                    if (campfire!.IsOpen) campfire.OnChooseHeal();
                }
                yield return null;
            }
            yield break;
        }
        if (step == Step.Won) LevelBus.RaisePVPBattleWinFirstFrame();
        else LevelBus.RaisePVPBattleLostFirstFrame();
    }
}
