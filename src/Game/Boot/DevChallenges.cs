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
    public Step step;

    private readonly WaitForSeconds settle = new(0.2f);

    public static DevChallenges? Open(GameHost host, ChallengeSceneParts? challenges, Step step)
    {
        if (!host.DevMode || challenges is null) return null;
        DevChallenges? dev = null;
        host.Scene.Build(() =>
        {
            dev = new GameObject(nameof(DevChallenges)).AddComponent<DevChallenges>();
            dev.challenges = challenges;
            dev.step = step;
        });
        return dev;
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return settle;
        var page = challenges!.Page;
        if (step == Step.Page) yield break;
        page.findOpponentButton?.OnClick.Invoke();
        if (step == Step.Find) yield break;
        // The found view's Fight shows once the gear has been laid out.
        while (!(page.foundStateHolder is { ActiveSelf: true })) yield return null;
        if (step == Step.Fight)
        {
            page.challengeButton?.OnClick.Invoke();
            yield break;
        }
        if (step == Step.Won) LevelBus.RaisePVPBattleWinFirstFrame();
        else LevelBus.RaisePVPBattleLostFirstFrame();
    }
}
