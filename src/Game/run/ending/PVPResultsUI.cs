using System.Collections;
using System.Globalization;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Meta;

namespace Brakmoor.Run;

/// <summary>
/// The end of a challenge level: on the first frame of the decisive fight's outcome the screen fades and,
/// two seconds later, a victory or defeat card with the opponent's face, handle, strength and level shows
/// over the challenges page. OK on a victory pays three of the opponent's worn pieces through the chest
/// reveal; on a defeat it ends the lost level. Both then return to the menu.
/// </summary>
public sealed class PVPResultsUI : Component
{
    public const float WastedDisplayDuration = 2.0f;
    public const float FadeInDelay = 0.5f, FadeOutDelay = 2f;
    public const string LogSource = "[PVPResultsUI]";

    public GameObject? panel, challengesTab, victoryUI, defeatUI, menuNavigation, confettiFullScreen, wastedUI;
    public Button? victoryOkBtn, defeatOkBtn;
    public LevelController? levelController;
    public PlayerStats? playerStats;
    public ChapterSlider? chapterSlider;
    public BattleController? battleController;
    public SubEventSpawnController? subEventSpawnController;
    public InteriorController? interiorController;
    public ChestManager? chestManager;
    public LeaderboardManager? leaderboard;
    public Fade? fade;
    public PVP? pvp;
    public Image?[] icons = [];
    public Label?[] names = [], strength = [], levels = [];

    public bool isWin;
    public bool isFinishPvPShown;

    private readonly WaitForSeconds wastedWait = new(WastedDisplayDuration);
    // The win's reward is followed until it is handed over (or the card goes first).
    private readonly Subscriptions rewardWatch = new();
    private bool closing;

    /// <summary>Raised as the flow hands the game back to the menu (tests and the bot watch it).</summary>
    public event Action<bool>? OnResultsClosed;

    protected override void Awake()
    {
        if (panel) panel!.SetActive(false);
        LevelBus.PVPBattleWinFirstFrame += OnWin;
        UndoOnDestroy(() => LevelBus.PVPBattleWinFirstFrame -= OnWin);
        LevelBus.PVPBattleLostFirstFrame += OnLost;
        UndoOnDestroy(() => LevelBus.PVPBattleLostFirstFrame -= OnLost);
        LevelBus.LevelStart += OnLevelStart;
        UndoOnDestroy(() => LevelBus.LevelStart -= OnLevelStart);
        foreach (var ok in new[] { victoryOkBtn, defeatOkBtn })
        {
            if (ok == null) continue;
            ok.OnClick.AddListener(Close);
            UndoOnDestroy(ok, b => b.OnClick.RemoveListener(Close));
        }
    }

    protected override void OnDestroy() => LeaveReward();

    private void OnLevelStart() => isFinishPvPShown = false;

    private void OnWin()
    {
        if (isFinishPvPShown) return;
        isFinishPvPShown = true;
        StartFade();
        StartRoutine(ShowAfterWait(true));
    }

    private void OnLost()
    {
        if (isFinishPvPShown) return;
        isFinishPvPShown = true;
        if (wastedUI) wastedUI!.SetActive(true);
        StartFade();
        StartRoutine(ShowAfterWait(false));
    }

    private void StartFade()
    {
        var f = fade ? fade : Fade.instance;
        if (f) f!.StartFadeInAnimation(FadeInDelay, FadeOutDelay);
    }

    private IEnumerator ShowAfterWait(bool win)
    {
        yield return wastedWait;
        if (!win && wastedUI) wastedUI!.SetActive(false);
        ShowPanel(win);
    }

    /// <summary>The card over the challenges page: the opponent's data and the outcome's variant.</summary>
    public void ShowPanel(bool win)
    {
        isFinishPvPShown = true;
        closing = false;
        var page = pvp ? pvp : PVP.instance;
        string name = page ? page!.currentSelectedOpponentName : "";
        string sum = NumberFormatter.FormatNumber(page && page!.opponentStats is { } stats ? stats.GetSumStats() : 0);
        string level = (page ? page!.GetOpponentLevel() : 1).ToString(CultureInfo.InvariantCulture);
        var icon = page ? page!.GetOpponentIcon() : null;
        foreach (var label in names) if (label) label!.Text = name;
        foreach (var label in strength) if (label) label!.Text = sum;
        foreach (var label in levels) if (label) label!.Text = level;
        foreach (var image in icons) if (image) image!.Sprite = icon;
        isWin = win;
        Show(challengesTab, true);
        Show(menuNavigation, true);
        Show(panel, true);
        Show(victoryUI, win);
        Show(defeatUI, !win);
        if (win) Show(confettiFullScreen, true);
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(win ? SoundsManager.SoundId.Congratulations1 : SoundsManager.SoundId.Death);
    }

    /// <summary>Either OK: a victory opens the reward, a defeat ends the lost level; then the menu.</summary>
    public void Close()
    {
        // One close per card: a second press in the same frame must not pay or end twice.
        if (closing || !panel || !panel!.ActiveSelf) return;
        closing = true;
        Show(panel, false);
        Show(confettiFullScreen, false);
        if (isWin)
        {
            var chests = chestManager ? chestManager : ChestManager.instance;
            if (!chests)
            {
                Finish();
                return;
            }
            chests!.OnFinishOpeningChest += OnRewardReceived;
            rewardWatch.Add(chests, c => c.OnFinishOpeningChest -= OnRewardReceived);
            chests.OpenPVPReward(null);
            return;
        }
        if (playerStats) playerStats!.ResetAnimation();
        var battle = battleController ? battleController : BattleController.instance;
        if (battle) battle!.ConfirmGameOver();
        var spawner = subEventSpawnController ? subEventSpawnController : SubEventSpawnController.instance;
        if (spawner) spawner!.StopSpawning();
        if (interiorController) interiorController!.ForceExit();
        if (chapterSlider) chapterSlider!.UpdateChapterDisplay();
        var board = leaderboard ? leaderboard : LeaderboardManager.instance;
        if (board) board!.RegenerateBotLeaderboard();
        Finish();
    }

    private void OnRewardReceived()
    {
        LeaveReward();
        Finish();
    }

    private void LeaveReward() => rewardWatch.Release();

    private void Finish()
    {
        var sounds = SoundsManager.instance;
        if (sounds)
        {
            sounds!.StopBackgroundSound();
            sounds.StopStepSound();
            sounds.PlayLobbyMusic();
        }
        if (levelController) levelController!.ShowMenuBackground();
        Log.Info($"{LogSource} Challenge {(isWin ? "won" : "lost")}; back to the challenges page.");
        LevelBus.RaiseOnLevelFinished();
        Listeners.Raise(OnResultsClosed, isWin, LogSource);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go && go!.ActiveSelf != shown) go.SetActive(shown);
    }
}
